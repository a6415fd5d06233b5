namespace Pelmora.StoryArt;

/// <summary>The chat files (icons and pages per language) and the data-caution pictures.</summary>
public static class Documents
{
    public static int BuildAll() => 0;
}
