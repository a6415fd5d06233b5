using System.Runtime.CompilerServices;

namespace Pelmora.Tests;

/// <summary>
/// The temporary folders of one test process. Before any test runs, the data folder (progress,
/// preferences, the log) is pointed at a folder of this process, so no test reaches the player's
/// own. Every folder a test makes lies under the same root, and the root goes when the process
/// ends, so a test whose set-up failed before it could clean up leaves nothing behind either.
/// </summary>
internal static class TestFolders
{
    public const string DataFolderVariable = "PELMORA_DATA_DIR";

    public static readonly string Root = Path.Combine(Path.GetTempPath(), $"pelmora-tests-{Guid.NewGuid():N}");

    /// <summary>The data folder of tests that do not choose one.</summary>
    public static string DataFolder => Path.Combine(Root, "data");

    [ModuleInitializer]
    internal static void Install()
    {
        Directory.CreateDirectory(Root);
        Environment.SetEnvironmentVariable(DataFolderVariable, DataFolder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete(Root);
    }

    /// <summary>A new empty folder; the test removes it with <see cref="Delete"/> when it ends.</summary>
    public static string Create(string purpose)
    {
        var dir = Path.Combine(Root, $"{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Delete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still open somewhere; the root goes with the process.
        }
    }
}
