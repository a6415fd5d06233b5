using Ferrowind;
using Korvane;
using Pelmora.Engine;

/// <summary>
/// Keeps a label in the current language: a text, or the label of a button (an icon-and-text
/// button keeps icon and label centred together). It shows the UI text of its key when set, when
/// shown and whenever the language changes.
/// </summary>
public sealed class LanguageLabel : Component
{
    private Text? _text;
    private Button? _button;
    private object[] _values = Array.Empty<object>();

    /// <summary>The key in the UI text table.</summary>
    public string key { get; private set; } = "";

    /// <summary>Shows the text of <paramref name="textKey"/> (with its "{0}" … filled in by <paramref name="values"/>) on a label.</summary>
    public LanguageLabel Set(Text text, string textKey, params object[] values)
    {
        _text = text;
        _button = null;
        key = textKey;
        _values = values;
        Refresh();
        return this;
    }

    /// <summary>Shows the text of <paramref name="textKey"/> as a button's label.</summary>
    public LanguageLabel Set(Button button, string textKey)
    {
        _button = button;
        _text = null;
        key = textKey;
        _values = Array.Empty<object>();
        Refresh();
        return this;
    }

    protected override void OnEnable()
    {
        Refresh();
        LocalizationSettings.OnLocaleChanged += OnLocaleChanged;
    }

    protected override void OnDisable() => LocalizationSettings.OnLocaleChanged -= OnLocaleChanged;

    private void OnLocaleChanged(object? sender, LocaleChangedEventArgs e) => Refresh();

    /// <summary>Writes the text again in the current language.</summary>
    public void Refresh()
    {
        if (key.Length == 0) return;
        var s = _values.Length == 0 ? UiLocalization.GetString(key) : UiLocalization.Format(key, _values);
        if (_text != null) _text.text = s;
        else if (_button != null) GameUI.SetButtonLabel(_button, s);
    }
}
