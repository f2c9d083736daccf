using Tessera.Engine.Input;

namespace Tessera.Engine.Ui;

/// <summary>
/// A component on a layer that reads some keys itself in its update (a screen with keys of its own): while it is
/// active on a layer the keys reach, the focus leaves each key it claims alone, neither moving nor using it.
/// </summary>
public interface IClaimsKeys
{
    bool ClaimsKey(Key key);
}
