using Pelmora.Engine;

/// <summary>Hides its object while a text is empty (the speed badge at normal speed).</summary>
public sealed class HideWhenEmpty : Component
{
    public Text? text;
    private Graphic[]? _graphics;

    protected override void OnLateUpdate()
    {
        if (text == null) return;
        _graphics ??= gameObject.GetComponentsInChildren<Graphic>(includeInactive: true);
        var show = text.text.Length > 0;
        foreach (var g in _graphics)
            if (g.enabled != show) g.enabled = show;
    }
}
