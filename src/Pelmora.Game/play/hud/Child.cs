namespace Korvane;

/// <summary>One of the children of the story, as a helper with a level (the skill button's owner).</summary>
public class Child
{
    public enum ChildName
    {
        Clair = 0,
        Thomas = 1,
        Ellie = 2,
        Billy = 3,
        Jimmy = 4,
    }

    public ChildName childName;
    public int level = 1;
}
