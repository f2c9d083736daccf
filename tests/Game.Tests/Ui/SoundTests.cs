/*
 * Plays the game through a booted host and checks which sounds it asks the audio side to start or
 * stop, and how the two sound settings are stored, read and applied. Most tests follow one
 * pattern: Take empties the list of audio commands, an action is performed, and PlayedClips or a
 * second Take shows what that action alone caused. The settings are texts in the preferences, so
 * tests store them before the boot or switch them on the running SoundMgr. NewGame replaces the
 * game scene within the same host, to show what outlives a scene.
 */
using Tessera.Engine.Audio;
using Tessera.Engine.Storage;
using Tessera.Game.Audio;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Ui;

public class SoundTests
{
    /// <summary>
    /// The keys are spelled out here, so renaming one in the game, which would lose the players'
    /// stored choices, makes these tests fail.
    /// </summary>
    private const string EffectsKey = "IsSoundEffectsOn";
    private const string MusicKey = "IsBackgroundMusicOn";

    [Fact]
    public void FirstStartPlaysTheMusicLoopAndEffectsAndStoresBothOn()
    {
        using var host = GameHost.BootToGame();
        var player = new Player(host);
        var sound = host.Get<SoundMgr>();
        var music = sound.BackgroundMusicLoopAudioSource!;

        Assert.True(music.isPlaying);
        Assert.True(music.loop);
        Assert.Same(sound.BackgoundMusicLoopClip, music.clip);
        // History is searched instead of Take because the loop was started during the boot, among
        // other possible commands.
        Assert.Contains(host.World.Audio.History, c => c is { Kind: AudioCommandKind.Play, Loop: true } && c.Clip == sound.BackgoundMusicLoopClip);
        Assert.Equal("True", host.World.Prefs.GetString(EffectsKey));
        Assert.Equal("True", host.World.Prefs.GetString(MusicKey));
        Assert.All(sound.OtherAudioSources, s => Assert.True(s.enabled));

        // Drops what the boot produced, so the list below holds the swap's sounds only.
        host.World.Audio.Take();
        player.Swap();
        Assert.Equal(new[] { sound.SwapClickAudioClip }, PlayedClips(host));
    }

    /// <summary>
    /// A first game scene opens before the music is made: it asks for it only after its first frame, once, and
    /// the music starts when the clip comes (or only takes its clip, when the player switched the music off).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MusicMadeAfterTheFirstFrameStartsOnceItIsReady(bool musicOn)
    {
        var stored = new MemoryPreferencesStorage();
        using (var first = GameHost.Boot(stored))
        {
            first.World.Prefs.SetString(MusicKey, musicOn ? "True" : "False");
            first.World.Prefs.Save();
        }
        using var host = GameHost.Boot(new MemoryPreferencesStorage(stored.Text));
        // Stepping stops as soon as the manager exists, so its clip and maker can be replaced
        // before it goes through its first frame.
        host.StepUntil(() => host.World.Instances.Get<SoundMgr>() is not null, maxFrames: 120);
        var sound = host.Get<SoundMgr>();
        // The task stays unfinished until the test sets its result, which lets it decide in which
        // frame the music becomes ready.
        var made = new TaskCompletionSource<AudioClip>();
        int asked = 0;
        sound.BackgoundMusicLoopClip = null;
        sound.MusicLoopMaker = () => { asked++; return made.Task; };
        var music = sound.BackgroundMusicLoopAudioSource!;

        host.Frame();
        Assert.Equal(0, asked);
        Assert.False(music.isPlaying);
        // The clip is still missing in each of these frames, yet the maker must not be asked again
        // while its task is pending.
        host.Frames(5);
        Assert.Equal(1, asked);
        Assert.False(music.isPlaying);
        Assert.Null(music.clip);

        var clip = new AudioClip("Music", new float[100], 22050);
        made.SetResult(clip);
        host.Frame();
        Assert.Same(clip, music.clip);
        // With the music switched off the source still takes the clip, as the line above checks,
        // but stays silent.
        Assert.Equal(musicOn, music.isPlaying);
        Assert.Equal(musicOn, host.World.Audio.History.Any(c => c is { Kind: AudioCommandKind.Play, Loop: true } && c.Clip == clip));
        host.Frames(3);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void TheSoundsMadeAheadAtBootAreWhatASynthesisMakesAndArePlayedWhole()
    {
        using var host = GameHost.BootToGame();
        var player = new Player(host);
        var sound = host.Get<SoundMgr>();
        var fresh = GameSounds.Synthesize();

        // The order must be that of GameSounds.All, since the loop compares the two by index.
        AudioClip?[] used =
        [
            sound.SuccessfullPlacementAudioClip, sound.ShapeMatchAudioClip, sound.UnsuccessfullPlacementAudioClip,
            sound.GameOverAudioClip, sound.SwapClickAudioClip, sound.UndoClickAudioClip, sound.CoinCreditAudioClip,
            sound.CoinDebitAudioClip, sound.BackgoundMusicLoopClip,
        ];
        // Equal counts keep the index in range and catch a clip added to All but not listed here.
        Assert.Equal(fresh.All.Count, used.Length);
        for (int i = 0; i < used.Length; i++)
        {
            Assert.Equal(fresh.All[i].name, used[i]!.name);
            Assert.Equal(fresh.All[i].sampleRate, used[i]!.sampleRate);
            Assert.True(fresh.All[i].samples.AsSpan().SequenceEqual(used[i]!.samples), $"{used[i]!.name} differs from a synthesis");
        }

        host.World.Audio.Take();
        player.Swap();
        var played = Assert.Single(PlayedClips(host));
        // Checks the samples that were sent to be played, not just those the manager holds.
        Assert.True(fresh.SwapClick.samples.AsSpan().SequenceEqual(played!.samples));
    }

    /// <summary>
    /// Null stands for a setting that was never stored. Only "False" in that exact spelling
    /// switches off: "false", "FALSE" and an empty text all count as on.
    /// </summary>
    [Theory]
    [InlineData("False", null, false, true)]
    [InlineData("false", "false", true, true)]
    [InlineData("", "", true, true)]
    [InlineData("True", "False", true, false)]
    [InlineData(null, "FALSE", true, true)]
    public void OnlyTheExactTextFalseSwitchesASettingOff(string? storedMusic, string? storedEffects, bool musicPlays, bool effectsPlay)
    {
        using var host = HandTests.BootWith(prefs =>
        {
            if (storedMusic is not null) prefs.SetString(MusicKey, storedMusic);
            if (storedEffects is not null) prefs.SetString(EffectsKey, storedEffects);
        });
        var player = new Player(host);
        var sound = host.Get<SoundMgr>();

        Assert.Equal(musicPlays, sound.BackgroundMusicLoopAudioSource!.isPlaying);
        // The music text is written back at start in its plain form, so a stored "false" reads
        // "True" afterwards.
        Assert.Equal(musicPlays ? "True" : "False", host.World.Prefs.GetString(MusicKey));
        // A stored effects text is read, not rewritten, at start; only the toggle writes it again.
        Assert.Equal(storedEffects ?? "True", host.World.Prefs.GetString(EffectsKey));

        host.World.Audio.Take();
        player.Swap();
        Assert.Equal(effectsPlay ? new[] { sound.SwapClickAudioClip } : Array.Empty<AudioClip?>(), PlayedClips(host));
    }

    [Fact]
    public void WithEffectsOffAPlacementIsSilentAndOnAgainTheNextOneIsHeard()
    {
        using var host = HandTests.BootWith(prefs => prefs.SetString(EffectsKey, "False"));
        var player = new Player(host);
        var sound = host.Get<SoundMgr>();

        host.World.Audio.Take();
        // A tile of another element than the start tile makes this a plain placement and not a
        // shape match, which has its own clip.
        player.Lay(BoardFixture.ForceWildTileIntoHand(host, sameElementAsStart: false), player.Neighbour(0, 1));
        Assert.Empty(PlayedClips(host));
        Assert.False(sound.GameAudioSource!.isPlaying);

        // Switching off what is already off must leave the sources disabled and not flip them.
        sound.SwitchSoundEffects(false);
        Assert.All(sound.OtherAudioSources, s => Assert.False(s.enabled));
        sound.SwitchSoundEffects(true);
        Assert.All(sound.OtherAudioSources, s => Assert.True(s.enabled));
        Assert.Equal("True", host.World.Prefs.GetString(EffectsKey));

        host.World.Audio.Take();
        // The first tile now fills the cell at (0, 1), so this one goes to the opposite side of
        // the start tile.
        player.Lay(BoardFixture.ForceWildTileIntoHand(host, sameElementAsStart: false), player.Neighbour(0, -1));
        Assert.Equal(new[] { sound.SuccessfullPlacementAudioClip }, PlayedClips(host));
        Assert.True(sound.GameAudioSource.isPlaying);
    }

    [Fact]
    public void EffectsOffAlsoSilencesTheOtherSourcesAndTheCoinSounds()
    {
        using var host = GameHost.BootToGame();
        var sound = host.Get<SoundMgr>();
        var coins = sound.CoinAudioSource!;
        // The switch is checked through this list, so the coin source has to be in it for the rest
        // of the test to mean anything.
        Assert.Contains(coins, sound.OtherAudioSources);

        sound.PlayCoinCreditAudioClip();
        Assert.True(coins.isPlaying);
        host.World.Audio.Take();

        sound.SwitchSoundEffects(false);
        Assert.False(coins.isPlaying);
        // A sound in progress is cut off by exactly one command, not left to ring out.
        Assert.Equal(AudioCommandKind.Stop, Assert.Single(host.World.Audio.Take()).Kind);
        sound.PlayCoinDebitAudioClip();
        sound.PlayGameOverAudio();
        // While the effects are off, requests send no command of any kind, not even a Stop.
        Assert.Empty(host.World.Audio.Take());
        Assert.Equal("False", host.World.Prefs.GetString(EffectsKey));

        sound.SwitchSoundEffects(true);
        sound.PlayCoinDebitAudioClip();
        // Only the new request is heard; the one made while the effects were off is dropped, not
        // kept for later.
        Assert.Equal(new[] { sound.CoinDebitAudioClip }, PlayedClips(host));
    }

    [Fact]
    public void MusicSwitchedOffAndOnStartsAgainFromItsBeginning()
    {
        using var host = GameHost.BootToGame();
        var sound = host.Get<SoundMgr>();
        var music = sound.BackgroundMusicLoopAudioSource!;
        // Lets the loop get well past its start, so that a time of zero further down can only come
        // from a restart.
        host.RunFor(2f);
        Assert.True(music.time > 1.9f);
        host.World.Audio.Take();

        sound.SwitchBackgroundMusicLoop(false);
        Assert.False(music.isPlaying);
        Assert.Equal("False", host.World.Prefs.GetString(MusicKey));
        host.Frames(3);
        sound.SwitchBackgroundMusicLoop(true);

        Assert.True(music.isPlaying);
        // No frame has run since the music was switched on, so the time is exactly zero.
        Assert.Equal(0f, music.time);
        Assert.Equal("True", host.World.Prefs.GetString(MusicKey));
        var sent = host.World.Audio.Take();
        // The full list is compared, so the three frames in between must not have sent anything
        // either.
        Assert.Equal(new[] { AudioCommandKind.Stop, AudioCommandKind.Play }, sent.Select(c => c.Kind));
        Assert.Equal(sent[0].SourceId, sent[1].SourceId);
        Assert.True(sent[1].Loop);
    }

    [Fact]
    public void EveryNewGameRereadsTheSettingsAndStartsTheMusicAfresh()
    {
        using var host = GameHost.BootToGame();
        var first = host.Get<SoundMgr>();
        host.RunFor(1f);

        first.SwitchBackgroundMusicLoop(false);
        first.SwitchSoundEffects(false);
        // The new scene brings a new manager, so it can know both choices only from the stored
        // preferences.
        NewGame(host);
        var second = host.Get<SoundMgr>();
        Assert.NotSame(first, second);
        Assert.False(second.BackgroundMusicLoopAudioSource!.isPlaying);
        host.World.Audio.Take();
        second.PlaySwapClickAudioClip();
        Assert.Empty(PlayedClips(host));

        second.SwitchBackgroundMusicLoop(true);
        host.RunFor(1f);
        host.World.Audio.Take();
        NewGame(host);
        var third = host.Get<SoundMgr>().BackgroundMusicLoopAudioSource!;
        Assert.True(third.isPlaying);
        // The old loop had played for a second, so a time below half a second shows that it did
        // not simply carry on.
        Assert.True(third.time < 0.5f);
        // The old scene's music stops with its scene, so two loops never play at once.
        var sent = host.World.Audio.Take();
        // Filtering on Loop leaves out the effects. The Stop has to come before the Play, or both
        // loops would sound for a moment.
        Assert.Equal(new[] { AudioCommandKind.Stop, AudioCommandKind.Play }, sent.Where(c => c.Loop).Select(c => c.Kind));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlacementsSoundAsAShapeMatchOrAPlainPlacementAndUndoClicks(bool shapeMatch)
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var sound = host.Get<SoundMgr>();
        host.World.Audio.Take();

        // The element of the tile decides the case: the same as the start tile's gives a shape
        // match, another one a plain placement.
        player.Lay(BoardFixture.ForceWildTileIntoHand(host, sameElementAsStart: shapeMatch), player.Neighbour(0, 1));
        player.Undo();

        var effects = host.World.Audio.Take().Where(c => c.Kind == AudioCommandKind.Play).ToList();
        Assert.Equal(new[] { shapeMatch ? sound.ShapeMatchAudioClip : sound.SuccessfullPlacementAudioClip, sound.UndoClickAudioClip },
            effects.Select(c => c.Clip));
        // One effects source: the click cuts the placement sound off.
        Assert.Single(effects.Select(c => c.SourceId).Distinct());
    }

    [Fact]
    public void TileThatDoesNotFitSoundsTheFailedPlacement()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var sound = host.Get<SoundMgr>();
        var hand = host.Get<AvailableTilesMgr>();
        var start = player.StartCell.TileOnThisBoardTile!.TileInfo;
        // Takes a tile that shares neither of its two colours with the start tile. With a red and
        // blue start, green and yellow qualifies, while blue and green does not, as blue is in
        // both sets.
        var clashing = hand.UnusedNonBWTiles.First(t =>
        {
            var info = t.GetComponent<ArtTile>()!.TileInfo;
            return new[] { info.Background.ColorName, info.Foreground.ColorName }
                .Intersect(new[] { start.Background.ColorName, start.Foreground.ColorName }).Count() == 0;
        });
        var button = BoardFixture.ForceTileIntoHand(host, clashing);
        host.World.Audio.Take();

        // A refused tile gives null, which proves that the sound below belongs to a failed
        // attempt.
        Assert.Null(player.TryLay(button, player.Neighbour(0, 1)));

        Assert.Equal(new[] { sound.UnsuccessfullPlacementAudioClip }, PlayedClips(host));
    }

    [Fact]
    public void FillingTheBoardPlaysTheGameOverSoundOverThePlacement()
    {
        using var host = GameHost.BootToGameOnBoard(1, 2);
        var player = new Player(host);
        var sound = host.Get<SoundMgr>();
        // The start tile holds one of the two cells, so Single finds the other, and one placement
        // fills the board and ends the game.
        var empty = host.Get<GameBoardMgr>().GameBoardTilesMatrix.Cast<GameBoardTile>().Single(c => !c.isATilePlacedAtThisPosition);
        host.World.Audio.Take();

        player.Lay(host.Get<AvailableTilesMgr>().CurrentlyAvailableBWTilesUI[0], empty);

        Assert.True(host.Game!.GameIsOver);
        // The game over's coins ring on the coin source, beside the effects.
        Assert.Equal(sound.GameOverAudioClip, PlayedClips(host).Last(c => c != sound.CoinCreditAudioClip));
    }

    // --- Fixtures ---

    /// <summary>The clips played since the commands were last taken, in order.</summary>
    private static AudioClip?[] PlayedClips(GameHost host) =>
        host.World.Audio.Take().Where(c => c.Kind == AudioCommandKind.Play).Select(c => c.Clip).ToArray();

    /// <summary>
    /// Loads the game scene again in the running host and returns once a new game has replaced the
    /// old one. The old game can still be in place while the scene loads, so waiting for any game
    /// at all would end too early; the references are compared instead. The wait is limited to 120
    /// frames, and ten more let the new scene get started before the caller looks at it.
    /// </summary>
    private static void NewGame(GameHost host)
    {
        var old = host.Game;
        // The load is called directly from the test and not from within a frame, so this host's
        // world is made the current one first.
        host.World.MakeCurrent();
        host.Get<AppMgr>().HandleGameSceneLoad();
        host.StepUntil(() => host.Game is { } game && !ReferenceEquals(game, old), maxFrames: 120);
        host.Frames(10);
    }
}
