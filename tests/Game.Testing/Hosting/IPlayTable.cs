using Tessera.Engine.Core;
using Tessera.Engine.Ui;

namespace Tessera.Game.Tests.Hosting;

/// <summary>Where a game is played: the headless host, or the real window driven by clicks from outside.</summary>
public interface IPlayTable
{
    World World { get; }

    /// <summary>Runs frames of game time.</summary>
    void Frames(int count);

    /// <summary>A player's click on the element's centre, with the frames it takes.</summary>
    void Tap(RectTransform element);
}
