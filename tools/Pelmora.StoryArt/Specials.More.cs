namespace Pelmora.StoryArt;

public static partial class Specials
{
    private static void DrawMore(Svg s, string name, double w, double h, string[] args)
    {
        switch (name)
        {
            default: throw new InvalidDataException($"no special '{name}'");
        }
    }
}
