namespace Tessera.Game;

/// <summary>
/// A single-instance controller that survives scene loads: it marks its object to persist, then, if one is
/// already registered (the first scene was entered again), destroys its whole object.
/// </summary>
public abstract class PersistentController<T> : Controller<T> where T : PersistentController<T>
{
    protected sealed override bool PersistsAcrossScenes => true;
}
