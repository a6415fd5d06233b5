namespace Pelmora.Game.Tests;

/// <summary>A fact that makes named pipes (mkfifo); skipped with the reason where that is not Linux.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux: it makes a named pipe with mkfifo";
    }
}
