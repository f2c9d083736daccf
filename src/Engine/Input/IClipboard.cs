namespace Tessera.Engine.Input;

/// <summary>The system clipboard's text, as the host offers it; a world without one pastes nothing.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; null when it holds none.</summary>
    string? GetText();

    void SetText(string text);
}
