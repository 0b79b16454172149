namespace Sundeck.Desktop.Menus;

/// <summary>How a row is drawn and answers: a plain button, an on/off switch, or the volume bar.</summary>
public enum MenuRowKind
{
    Button,
    Toggle,
    Slider,
}
