using Tessera.Engine.Input;

namespace Tessera.Engine.Ui;

/// <summary>
/// A component on a layer that reads some keys itself in its update (a screen with keys of its own): while it is
/// active on a layer the keys reach, the focus leaves each key it claims alone, neither moving nor using it. What
/// it claims follows what its layer shows (a question open, a view full screen), and a layer that claims Tab shows
/// its own focus, so no frame is drawn over it.
/// </summary>
public interface IClaimsKeys
{
    bool ClaimsKey(Key key);
}
