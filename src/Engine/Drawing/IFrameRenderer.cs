using Tessera.Engine.Core;

namespace Tessera.Engine.Drawing;

/// <summary>The backend's turn in the frame (step 7): draw what the world holds now.</summary>
public interface IFrameRenderer
{
    void Render(World world);
}
