using Korvane;
using Pelmora.Engine;

/// <summary>
/// Keeps a label in the current language with the UI text of its key (its "{0}" … filled in by values).
/// </summary>
public sealed class LanguageLabel : LocaleLabel
{
    private object[] _values = Array.Empty<object>();

    /// <summary>The key in the UI text table.</summary>
    public string key { get; private set; } = "";

    /// <summary>Shows the text of <paramref name="textKey"/> (with its "{0}" … filled in by <paramref name="values"/>) on a label.</summary>
    public LanguageLabel Set(Text text, string textKey, params object[] values) => Set(text, null, textKey, values);

    /// <summary>Shows the text of <paramref name="textKey"/> as a button's label.</summary>
    public LanguageLabel Set(Button button, string textKey) => Set(null, button, textKey, Array.Empty<object>());

    private LanguageLabel Set(Text? text, Button? button, string textKey, object[] values)
    {
        Bind(text, button);
        key = textKey;
        _values = values;
        Refresh();
        return this;
    }

    protected override string? CurrentText()
    {
        if (key.Length == 0) return null;
        return _values.Length == 0 ? UiLocalization.GetString(key) : UiLocalization.Format(key, _values);
    }
}
