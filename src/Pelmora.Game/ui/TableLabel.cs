using Ferrowind;
using Korvane;
using Pelmora.Engine;

/// <summary>
/// Keeps a label in the current language when its text is not a plain UI key: a key of the names and
/// titles table, or a text put together from several (a title with a number). It writes the text when
/// set, when shown and whenever the language changes.
/// </summary>
public sealed class TableLabel : Component
{
    private Text? _text;
    private Button? _button;
    private Func<string>? _textOf;

    public TableLabel Set(Text text, Func<string> textOf)
    {
        _text = text;
        _button = null;
        _textOf = textOf;
        Refresh();
        return this;
    }

    public TableLabel Set(Button button, Func<string> textOf)
    {
        _button = button;
        _text = null;
        _textOf = textOf;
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

    public void Refresh()
    {
        if (_textOf == null) return;
        if (_text != null) _text.text = _textOf();
        else if (_button != null) GameUI.SetButtonLabel(_button, _textOf());
    }

    /// <summary>Keeps the text showing <paramref name="textOf"/> from now on.</summary>
    public static TableLabel On(Text text, Func<string> textOf) =>
        (text.gameObject.GetComponent<TableLabel>() ?? text.gameObject.AddComponent<TableLabel>()).Set(text, textOf);

    /// <summary>Keeps the button's label showing <paramref name="textOf"/> from now on.</summary>
    public static TableLabel On(Button button, Func<string> textOf) =>
        (button.gameObject.GetComponent<TableLabel>() ?? button.gameObject.AddComponent<TableLabel>()).Set(button, textOf);

    /// <summary>A key of the names and titles table, read in the current language.</summary>
    public static Func<string> Local(string key) => () => LocalLocalization.GetString(key);
}
