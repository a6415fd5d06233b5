using Ferrowind;
using Korvane;
using Pelmora.Engine;

/// <summary>
/// A label kept in the current language: a text, or the label of a button (an icon-and-text button keeps
/// icon and label centred together). It is written when set, when shown and whenever the language changes.
/// </summary>
public abstract class LocaleLabel : Component
{
    private Text? _text;
    private Button? _button;

    /// <summary>The text in the current language, or null while there is nothing to show.</summary>
    protected abstract string? CurrentText();

    /// <summary>Writes to the text, or else to the button's label, from now on.</summary>
    protected void Bind(Text? text, Button? button)
    {
        _text = text;
        _button = button;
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
        var s = CurrentText();
        if (s == null) return;
        if (_text != null) _text.text = s;
        else if (_button != null) GameUI.SetButtonLabel(_button, s);
    }
}
