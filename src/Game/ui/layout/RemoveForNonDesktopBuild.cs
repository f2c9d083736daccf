using Tessera.Engine.Core;

namespace Tessera.Game.Ui.Layout;

/// <summary>Marks an element that exists only on the desktop: a phone build destroys or hides it when it is created.</summary>
public sealed class RemoveForNonDesktopBuild : Component
{
    /// <summary>Destroy the element rather than hide it.</summary>
    public bool __destroy;

    protected override void Awake() => ApplyFor(BuildTarget.Current);

    /// <summary>What creation does in a build for <paramref name="platform"/>.</summary>
    public void ApplyFor(BuildPlatform platform)
    {
        if (platform == BuildPlatform.Desktop) return;
        if (__destroy) Destroy(gameObject);
        else gameObject.SetActive(false);
    }
}
