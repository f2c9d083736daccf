using Tessera.Engine.Core;
using Tessera.Engine.Ui;

namespace Tessera.Game.Ui;

/// <summary>The main menu's holder of its view-gallery button, for the gallery to reach.</summary>
public sealed class MainMenu : Component
{
    public Button? ViewGalleryButton;
}
