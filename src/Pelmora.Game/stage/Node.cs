namespace Korvane;

/// <summary>One cell of the passability grid handed to route finding.</summary>
public sealed class Node
{
    public bool isWall;
    public Node? ParentNode;
    public int prevDirIndex;
    public int x;
    public int y;
    public int G;
    public int H;

    public Node(bool isWall, int x, int y)
    {
        this.isWall = isWall;
        this.x = x;
        this.y = y;
    }

    public int F => G + H;

    public override string ToString() => $"({x}, {y}){(isWall ? " wall" : "")}";
}
