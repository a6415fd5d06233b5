namespace Korvane;

/// <summary>
/// The blocks placed and taken back in this attempt, for undo and redo. One entry is one player
/// action: a tap, or "take all back" as a whole. A new action forgets what was undone; a retry
/// keeps the history, a new start of the stage clears it.
/// </summary>
public sealed class BuildHistory
{
    /// <summary>One block placed (<paramref name="placed"/>) or taken back on a cell by its builder.</summary>
    public readonly record struct Step(Builder builder, (int x, int y) cell, bool placed);

    private readonly List<Step[]> _done = new();
    private readonly List<Step[]> _undone = new();

    public event Action? Changed;

    public bool CanUndo => _done.Count > 0;
    public bool CanRedo => _undone.Count > 0;

    public void Record(params Step[] steps)
    {
        if (steps.Length == 0) return;
        _done.Add(steps);
        _undone.Clear();
        Changed?.Invoke();
    }

    public void Clear()
    {
        _done.Clear();
        _undone.Clear();
        Changed?.Invoke();
    }

    /// <summary>Reverses the last action, its steps in reverse order; false when there is none.</summary>
    public bool Undo()
    {
        if (_done.Count == 0) return false;
        var steps = _done[^1];
        _done.RemoveAt(_done.Count - 1);
        for (var i = steps.Length - 1; i >= 0; i--) Apply(steps[i], !steps[i].placed);
        _undone.Add(steps);
        Changed?.Invoke();
        return true;
    }

    /// <summary>Does the last undone action again; false when there is none.</summary>
    public bool Redo()
    {
        if (_undone.Count == 0) return false;
        var steps = _undone[^1];
        _undone.RemoveAt(_undone.Count - 1);
        foreach (var s in steps) Apply(s, s.placed);
        _done.Add(steps);
        Changed?.Invoke();
        return true;
    }

    private static void Apply(Step s, bool place)
    {
        if (place)
        {
            // The cell held this block before, so the builder's rules let it stand there again.
            if (!s.builder.IsTileHasSameTypeWall(s.cell)) s.builder.CreateWall(s.cell);
        }
        else if (s.builder.IsTileHasSameTypeWall(s.cell)) s.builder.DestroyWall(s.cell);
    }
}
