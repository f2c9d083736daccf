using Tessera.Engine.Core;
using Tessera.Game.Platform;

namespace Tessera.Game.Online;

/// <summary>
/// Shows its mark while the game backend cannot be reached (the last request found it away or failing) and hides
/// it once a request succeeds again; the game plays on either way.
/// </summary>
public sealed class OfflineMark : Component
{
    public GameObject? Mark;

    protected override void LateUpdate()
    {
        bool offline = world.Services.TryGet<IGameBackend>() is { IsOffline: true };
        if (Mark is not null && Mark.activeSelf != offline) Mark.SetActive(offline);
    }
}
