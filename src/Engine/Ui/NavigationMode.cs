namespace Tessera.Engine.Ui;

/// <summary>Whether the keys' focus can come to a control: by the arrows and Tab, or never (the pointer only).</summary>
public enum NavigationMode
{
    Automatic,
    None,
}
