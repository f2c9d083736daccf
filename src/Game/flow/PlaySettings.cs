using Tessera.Engine.Core;
using Tessera.Game.Platform;

namespace Tessera.Game.Flow;

/// <summary>
/// The settings that change how the game shows itself and never its rules: colour symbols on the tiles, reduced
/// motion and the fit hints. Each is stored as an int 0 or 1 the moment the player changes it; reduced motion
/// that the player never set follows the desktop's wish for less animation.
/// </summary>
/// <remarks>
/// One per world, kept across game scenes. Followers that draw a setting compare <see cref="Version"/> with the
/// one they last drew, rather than subscribe: a scene's objects would outlive nothing they subscribed to.
/// </remarks>
public sealed class PlaySettings
{
    public const string ColourSymbolsKey = "ColourSymbols";
    public const string ReducedMotionKey = "ReducedMotion";
    public const string FitHintsKey = "ShowWhereItFits";

    /// <summary>Logged once a world first follows a desktop that asks for less animation.</summary>
    public const string FollowingDesktopLine = "Reduced motion is on: the desktop asks for less animation.";

    private World? _world;
    private bool _read;
    private bool _colourSymbols, _fitHints;
    private bool? _reducedMotion;
    private bool _toldFollowingDesktop;

    /// <summary>The settings of the world, read from its preferences the first time they are asked for.</summary>
    public static PlaySettings Of(World world)
    {
        var settings = world.Instances.ClassState<PlaySettings>();
        settings._world ??= world;
        return settings;
    }

    /// <summary>Moves on at every change, so whatever draws a setting knows to draw it again.</summary>
    public int Version { get; private set; }

    public bool ColourSymbols
    {
        get { Read(); return _colourSymbols; }
        set => Store(ColourSymbolsKey, ref _colourSymbols, value);
    }

    public bool ShowWhereItFits
    {
        get { Read(); return _fitHints; }
        set => Store(FitHintsKey, ref _fitHints, value);
    }

    /// <summary>The player's choice once made; until then, what the desktop asks for (off where it cannot be read).</summary>
    public bool ReducedMotion
    {
        get
        {
            Read();
            if (_reducedMotion is { } chosen) return chosen;
            bool asked = DesktopAsksForReducedMotion;
            if (asked && !_toldFollowingDesktop)
            {
                _toldFollowingDesktop = true;
                World.Log.Info(FollowingDesktopLine, about: "until the player chooses otherwise in the settings");
            }
            return asked;
        }
        set
        {
            Read();
            bool was = ReducedMotion;
            _reducedMotion = value;
            Changed(ReducedMotionKey, value, was != value);
        }
    }

    /// <summary>Whether the player has chosen reduced motion on or off, rather than leaving it to the desktop.</summary>
    public bool ReducedMotionChosen
    {
        get { Read(); return _reducedMotion is not null; }
    }

    public bool DesktopAsksForReducedMotion => World.Services.TryGet<IDesktopPreferences>()?.AsksForReducedMotion == true;

    private World World => _world ?? throw new InvalidOperationException("The play settings were made without their world.");

    private void Read()
    {
        if (_read) return;
        _read = true;
        var prefs = World.Prefs;
        _colourSymbols = prefs.ReadInt(ColourSymbolsKey, IsFlag, "an int 0 or 1") == 1;
        _fitHints = prefs.ReadInt(FitHintsKey, IsFlag, "an int 0 or 1") == 1;
        _reducedMotion = prefs.ReadInt(ReducedMotionKey, IsFlag, "an int 0 or 1") is { } stored ? stored == 1 : null;
    }

    private void Store(string key, ref bool field, bool value)
    {
        Read();
        bool changed = field != value;
        field = value;
        Changed(key, value, changed);
    }

    // The choice is written and saved even when it equals what showed, so a reduced motion the player confirms
    // no longer follows the desktop.
    private void Changed(string key, bool value, bool shows)
    {
        World.Log.Info(key + " = " + (value ? "True" : "False"), about: "a display setting was switched");
        World.Prefs.SetInt(key, value ? 1 : 0);
        World.Prefs.Save();
        if (shows) Version++;
    }

    private static bool IsFlag(int value) => value is 0 or 1;
}
