using Raylib_cs;
using Tessera.Engine.Input;

namespace Tessera.Desktop;

/// <summary>The system clipboard through the window; before the window is up (or after it closed) it holds nothing.</summary>
internal sealed class DesktopClipboard : IClipboard
{
    public string? GetText() => Raylib.IsWindowReady() ? Raylib.GetClipboardText_() : null;

    public void SetText(string text)
    {
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text);
    }
}
