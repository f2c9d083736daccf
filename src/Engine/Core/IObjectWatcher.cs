namespace Tessera.Engine.Core;

/// <summary>Hears at once when an object's world transform or layer changes, so it need not poll every object.</summary>
internal interface IObjectWatcher
{
    /// <summary>
    /// The object's transform (its own or an ancestor's) or its layer changed; <paramref name="reparented"/> says
    /// the object or an ancestor got a new parent.
    /// </summary>
    void ObjectChanged(bool reparented);
}
