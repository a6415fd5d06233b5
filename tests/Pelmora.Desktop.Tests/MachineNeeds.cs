using Pelmora.Engine;
using Pelmora.Media;

namespace Pelmora.Desktop.Tests;

/// <summary>What a test needs from the machine beyond the build.</summary>
[Flags]
public enum Need
{
    /// <summary>A display to open the window on (run under xvfb-run where there is none).</summary>
    Display = 1,
    /// <summary>The game's executable next to the sources.</summary>
    BuiltGame = 2,
    /// <summary>A font with Hangul, as the game looks for it.</summary>
    HangulFont = 4,
    /// <summary>Linux with bash, tar, gzip and zip, to make and unpack the Linux release archive.</summary>
    ReleaseTools = 8,
    /// <summary>xdotool, to click into the window as a player would.</summary>
    PointerTool = 16,
    /// <summary>A font of the system's own that the game would find without an override.</summary>
    SystemFont = 32,
    /// <summary>llvm-nm, an independent reader of native symbol tables.</summary>
    SymbolTool = 64,
}

/// <summary>A fact that is skipped, with the reason, on a machine that lacks what it needs (never passed unseen).</summary>
public sealed class FactNeedingAttribute : FactAttribute
{
    public FactNeedingAttribute(Need needs)
    {
        Skip = MachineNeeds.Missing(needs);
    }
}

/// <summary>A theory that is skipped, with the reason, on a machine that lacks what it needs.</summary>
public sealed class TheoryNeedingAttribute : TheoryAttribute
{
    public TheoryNeedingAttribute(Need needs)
    {
        Skip = MachineNeeds.Missing(needs);
    }
}

public static class MachineNeeds
{
    private static readonly Lazy<bool> Hangul = new(() =>
    {
        Log.WriteToConsole = false;
        using var fonts = FontSet.Load();
        return fonts.HasHangul;
    });

    /// <summary>Why a test with these needs cannot run here, or null when it can.</summary>
    public static string? Missing(Need needs)
    {
        var reasons = new List<string>();
        if (needs.HasFlag(Need.Display) && !HaveDisplay())
            reasons.Add("no display (run under xvfb-run to include the window tests)");
        if (needs.HasFlag(Need.BuiltGame) && GameExecutable.Path() == null)
            reasons.Add("the game is not built (dotnet build src/Pelmora.Desktop)");
        if (needs.HasFlag(Need.HangulFont) && !Hangul.Value)
            reasons.Add("no Hangul font on this machine (install fonts-nanum, or set PELMORA_FONT)");
        if (needs.HasFlag(Need.ReleaseTools))
        {
            if (!OperatingSystem.IsLinux()) reasons.Add("the release test makes and starts the Linux release");
            else if (MissingTool("bash", "tar", "gzip", "zip") is { } tool) reasons.Add($"'{tool}' is not installed (Debian: apt-get install {tool})");
        }
        if (needs.HasFlag(Need.SystemFont) && FontLocator.LocateSystem() == null)
            reasons.Add("no system font to fall back to (install fonts-nanum)");
        if (needs.HasFlag(Need.PointerTool) && MissingTool("xdotool") != null)
            reasons.Add("no xdotool on the PATH (apt-get install xdotool) to click into the window");
        if (needs.HasFlag(Need.SymbolTool) && MissingTool("llvm-nm") != null)
            reasons.Add("no llvm-nm on the PATH (apt-get install llvm) to read symbol tables independently");
        return reasons.Count == 0 ? null : string.Join("; ", reasons);
    }

    /// <summary>The first of these programs that is not on the PATH, or null.</summary>
    public static string? MissingTool(params string[] tools) =>
        tools.FirstOrDefault(t => !(Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, t))));

    private static bool HaveDisplay() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
