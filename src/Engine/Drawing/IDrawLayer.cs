using Tessera.Engine.Core;

namespace Tessera.Engine.Drawing;

/// <summary>
/// Something drawn as a whole at its place in the frame: an interface canvas (by its sort order) or the
/// world seen through the camera (between the negative and the other canvases).
/// </summary>
public interface IDrawLayer
{
    int SortOrder { get; }
    bool IsVisible { get; }
    void Draw(DrawList list, World world);
}
