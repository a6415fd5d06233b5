/*
 * Makes the Linux release once, checks what its archives hold, and starts the unpacked game for
 * its version and a picture of the title. LinuxRelease is a class fixture: its constructor does
 * the slow work before the tests and keeps a failed build or unpacking as text in Failure, which
 * the release tests check first through RequireBuilt. Archives, scratch folders and game data go
 * under its Temp folder, deleted on Dispose. BuildOutputTests stands apart and only inspects the
 * ordinary build beside the sources.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Xml.Linq;
using Pelmora.Media;
using Pelmora.Tests;
using SkiaSharp;

namespace Pelmora.Desktop.Tests;

/// <summary>
/// Makes the Linux release archive with tools/release.sh once, unpacks it and starts the game from it in a folder
/// that is neither the repository nor the unpacked one.
/// </summary>
public sealed class LinuxRelease : IDisposable
{
    public const string Platform = "linux-x64";

    public string Root { get; }
    public string Temp { get; }
    public string Version { get; }
    /// <summary>
    /// Both the archives' base name and the top folder inside them: version 1.2.3 would give
    /// Pelmora-1.2.3-linux-x64.
    /// </summary>
    public string Name => $"Pelmora-{Version}-{Platform}";
    public string Artifacts => Path.Combine(Temp, "artifacts");
    public string Unpacked => Path.Combine(Temp, "unpacked", Name);
    public string Elsewhere => Path.Combine(Temp, "elsewhere");
    /// <summary>
    /// Null after a good build, and also where the tools are missing and nothing was built; the
    /// release tests are skipped there.
    /// </summary>
    public string? Failure { get; }

    public LinuxRelease()
    {
        Root = RepoRoot();
        Version = XDocument.Load(Path.Combine(Root, "Directory.Build.props")).Descendants("Version").First().Value.Trim();
        Temp = TestFolders.Create("release");
        // These folders must exist beforehand: tar does not create the target of -C, and a process
        // cannot start in a missing working directory.
        Directory.CreateDirectory(Path.Combine(Temp, "unpacked"));
        Directory.CreateDirectory(Elsewhere);
        Directory.CreateDirectory(Path.Combine(Temp, "dotnet-home"));
        Directory.CreateDirectory(Path.Combine(Temp, "tmp"));
        if (MachineNeeds.Missing(Need.ReleaseTools) != null) return;

        // A script that ends with an error is kept in Failure for the tests to report; one that
        // runs past 300 seconds makes Run throw out of this constructor.
        var (code, output) = Run("bash", Root, new[] { Path.Combine(Root, "tools", "release.sh"), Platform }, ForBuild, 300_000);
        if (code != 0)
        {
            Failure = $"tools/release.sh {Platform} failed ({code}):\n{output}";
            return;
        }
        var (tarCode, tarOut) = Run("tar", Temp, new[] { "-xzf", Path.Combine(Artifacts, Name + ".tar.gz"), "-C", Path.Combine(Temp, "unpacked") }, _ => { }, 60_000);
        if (tarCode != 0) Failure = $"the archive did not unpack:\n{tarOut}";
    }

    /// <summary>The build's own scratch (SDK home, temporary files) goes into this fixture's folder.</summary>
    private void ForBuild(IDictionary<string, string?> env)
    {
        // Settings inherited from the test run would otherwise reach the nested build. ToList
        // copies the keys first, because the loop removes entries from the collection being
        // searched.
        foreach (var key in env.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)).ToList())
            env.Remove(key);
        // No build servers: they would outlive the build and hold its output open.
        env["MSBUILDDISABLENODEREUSE"] = "1";
        env["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        env["UseSharedCompilation"] = "false";
        // Names the package folder outright, the caller's if set and otherwise the one in the
        // user's profile, so that it does not depend on the SDK home chosen below.
        env["NUGET_PACKAGES"] = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } p
            ? p
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DOTNET_CLI_HOME"))) env["DOTNET_CLI_HOME"] = Path.Combine(Temp, "dotnet-home");
        env["TMPDIR"] = Path.Combine(Temp, "tmp");
        // Has to be the folder the constructor and the tests read the archives from.
        env["PELMORA_ARTIFACTS_DIR"] = Artifacts;
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code with standard output followed by
    /// standard error, not interleaved. The environment action edits a copy of this process's
    /// variables before the start. A program that outlasts the limit is killed and reported as a
    /// TimeoutException.
    /// </summary>
    public static (int code, string output) Run(string file, string workingDirectory, IEnumerable<string> args,
        Action<IDictionary<string, string?>> environment, int timeoutMs)
    {
        var psi = new ProcessStartInfo(file)
        {
            WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        environment(psi.Environment);
        using var p = Process.Start(psi)!;
        // Both pipes are read while the program runs; if one were left unread, it could fill up
        // and block the program until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            // True also ends the processes it started, such as the compilers under a build script.
            p.Kill(true);
            throw new TimeoutException($"{file} did not finish in {timeoutMs / 1000} s");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Starts the unpacked game from <see cref="Elsewhere"/> with nothing pointing it at the repository.</summary>
    public (int code, string output) Start(string dataDir, params string[] args) =>
        Run(Path.Combine(Unpacked, "Pelmora"), Elsewhere, args, env =>
        {
            // With an inherited override, a release unable to find its own content or font could
            // still pass.
            env.Remove("PELMORA_CONTENT_DIR");
            env.Remove("PELMORA_FONT");
            env["PELMORA_DATA_DIR"] = dataDir;
            env["PELMORA_NO_AUDIO"] = "1";
            // Whatever the drivers keep (shader caches) stays in this fixture's folder too.
            env["XDG_CACHE_HOME"] = Path.Combine(Temp, "cache");
            env["TMPDIR"] = Path.Combine(Temp, "tmp");
        }, 60_000);

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pelmora.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository holding Pelmora.sln");
    }

    public void Dispose() => TestFolders.Delete(Temp);
}

/// <summary>
/// xUnit builds one LinuxRelease for the whole class, so the tests share its folders; each start of
/// the game therefore gets its own data folder.
/// </summary>
public class ReleaseTests : IClassFixture<LinuxRelease>
{
    private readonly LinuxRelease _release;

    public ReleaseTests(LinuxRelease release) => _release = release;

    /// <summary>
    /// Puts the script's or tar's output into the test result instead of a later complaint about
    /// missing files.
    /// </summary>
    private void RequireBuilt() => Assert.True(_release.Failure == null, _release.Failure);

    [FactNeeding(Need.ReleaseTools)]
    public void The_linux_archives_hold_the_game_its_content_and_icons_and_only_linux_natives()
    {
        RequireBuilt();
        var tar = Path.Combine(_release.Artifacts, _release.Name + ".tar.gz");
        var zip = Path.Combine(_release.Artifacts, _release.Name + ".zip");
        // 40L << 20 is 41,943,040 bytes. The message rounds down, so an archive of 40.5 MiB fails
        // but is shown as 40.
        Assert.True(new FileInfo(tar).Length <= 40L << 20, $"{tar} is {new FileInfo(tar).Length >> 20} MiB");

        var files = Directory.GetFiles(_release.Unpacked, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_release.Unpacked, f).Replace('\\', '/')).ToHashSet();
        foreach (var needed in new[] { "Pelmora", "Pelmora.dll", "libSkiaSharp.so", "libraylib.so", "libHarfBuzzSharp.so",
                     "content/Text/LocalLocalization.json", "content/Art/App/Icon.svg", "icons/icon-16.png", "icons/icon-256.png" })
            Assert.Contains(needed, files);
        // Each pattern is sought anywhere in the path, with case. "libSkiaSharp.dll" therefore
        // does not catch the managed SkiaSharp.dll, which has no "lib" in front.
        foreach (var (pattern, why) in new[]
                 {
                     (".dylib", "a macOS native"), ("libSkiaSharp.dll", "a Windows native"), ("raylib.dll", "a Windows native"),
                     ("runtimes/", "natives of other platforms"), ("libSkiaSharp.pdb", "a native debug file"), (".md", "a source note"),
                 })
            Assert.False(files.Any(f => f.Contains(pattern, StringComparison.Ordinal)), $"{why} ({pattern}) is in the release");

        using var archive = ZipFile.OpenRead(zip);
        // Zip entries start with the release name and a slash, cut off here to match the paths
        // relative to Unpacked. Folder entries end in a slash and are dropped, as the other set
        // holds only files.
        var zipped = archive.Entries.Where(e => !e.FullName.EndsWith('/'))
            .Select(e => e.FullName[(_release.Name.Length + 1)..]).ToHashSet();
        Assert.True(files.SetEquals(zipped), $"zip and tar.gz differ: {string.Join(", ", files.Except(zipped).Concat(zipped.Except(files)).Take(10))}");
    }

    [FactNeeding(Need.ReleaseTools)]
    public void Started_from_another_folder_it_prints_its_version()
    {
        RequireBuilt();
        var data = Path.Combine(_release.Temp, "data-version");
        var (code, output) = _release.Start(data, "--version");
        Assert.Equal(0, code);
        // The output includes standard error, so a stray warning fails this as well as a wrong
        // version.
        Assert.Equal($"Pelmora {_release.Version}", output.Trim());
    }

    [FactNeeding(Need.ReleaseTools | Need.Display)]
    public void Started_from_another_folder_it_finds_its_content_and_fonts_and_draws_the_title()
    {
        RequireBuilt();
        var data = Path.Combine(_release.Temp, "data-shot");
        var png = Path.Combine(_release.Temp, "shot.png");
        var (code, output) = _release.Start(data, "--screenshot", png, "--after", "1");
        Assert.True(code == 0, output);
        // The output is searched as well, since an exit code of 0 alone does not show that every
        // picture and text was found.
        foreach (var complaint in new[] { "Image not found", "Resource folder not found", "could not be read", "Art/App/Icon" })
            Assert.DoesNotContain(complaint, output);
        // On a machine without any font the complaint is justified, so it is only ruled out where
        // the locator finds one.
        if (FontLocator.Locate() != null) Assert.DoesNotContain("No Hangul font was found", output);

        using var bmp = SKBitmap.Decode(png);
        Assert.NotNull(bmp);
        var colours = new HashSet<uint>();
        // Every seventh pixel each way is enough to tell a drawn title from a flat window: at 1280
        // by 720 that is 183 by 103, or 18849 samples.
        for (var y = 0; y < bmp.Height; y += 7)
        for (var x = 0; x < bmp.Width; x += 7)
            colours.Add((uint)bmp.GetPixel(x, y));
        Assert.True(colours.Count > 50, $"only {colours.Count} colours: the title's pictures were not drawn");
    }
}

/// <summary>The everyday build beside the sources: this machine's natives only, and no debug files of natives.</summary>
public class BuildOutputTests
{
    [FactNeeding(Need.BuiltGame)]
    public void The_game_built_beside_the_sources_carries_only_this_machines_natives()
    {
        var dir = Path.GetDirectoryName(GameExecutable.Path())!;
        var os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        var arch = RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();
        var runtimes = Path.Combine(dir, "runtimes");
        var rids = Directory.Exists(runtimes) ? Directory.GetDirectories(runtimes).Select(d => Path.GetFileName(d)!).ToList() : new List<string>();
        // Assert.All passes on an empty list, so a missing runtimes folder has to fail here.
        Assert.NotEmpty(rids);
        // On 64-bit x86 Linux this accepts "linux", "linux-x64" and "linux-musl-x64", and refuses
        // "linux-arm64" and "win-x64".
        Assert.All(rids, rid => Assert.True(rid == os || (rid.StartsWith(os + "-", StringComparison.Ordinal) && rid.EndsWith("-" + arch, StringComparison.Ordinal)),
            $"natives of {rid} in the build output of a {os}-{arch} machine"));
        // Debug files whose names start with Pelmora are the game's own; any other .pdb counts as
        // one of a native library.
        var nativeDebug = Directory.GetFiles(dir, "*.pdb", SearchOption.AllDirectories).Where(f => !Path.GetFileName(f).StartsWith("Pelmora", StringComparison.Ordinal));
        Assert.Empty(nativeDebug);
    }
}
