using Ferrowind;
using Korvane;
using Pelmora.Engine;

/// <summary>
/// Keeps a label in the current language when its text is not a plain UI key: a key of the names and
/// titles table, or a text put together from several (a title with a number). It writes the text when
/// set, when shown and whenever the language changes.
/// </summary>
public sealed class TableLabel : LocaleLabel
{
    private Func<string>? _textOf;

    public TableLabel Set(Text text, Func<string> textOf) => Set(text, null, textOf);

    public TableLabel Set(Button button, Func<string> textOf) => Set(null, button, textOf);

    private TableLabel Set(Text? text, Button? button, Func<string> textOf)
    {
        Bind(text, button);
        _textOf = textOf;
        Refresh();
        return this;
    }

    protected override string? CurrentText() => _textOf?.Invoke();

    /// <summary>Keeps the text showing <paramref name="textOf"/> from now on.</summary>
    public static TableLabel On(Text text, Func<string> textOf) =>
        (text.gameObject.GetComponent<TableLabel>() ?? text.gameObject.AddComponent<TableLabel>()).Set(text, textOf);

    /// <summary>Keeps the button's label showing <paramref name="textOf"/> from now on.</summary>
    public static TableLabel On(Button button, Func<string> textOf) =>
        (button.gameObject.GetComponent<TableLabel>() ?? button.gameObject.AddComponent<TableLabel>()).Set(button, textOf);

    /// <summary>A key of the names and titles table, read in the current language.</summary>
    public static Func<string> Local(string key) => () => LocalLocalization.GetString(key);
}
