using Tessera.Engine.Drawing;
using EngineColor = Tessera.Engine.Mathematics.Color;

namespace Tessera.Desktop;

/// <summary>
/// A copy of drawing commands as they were drawn, with what else the picture depended on: the screen's size,
/// the clear colour and the state of each texture (its pixels' version, filter, release). A frame whose
/// commands match it draws the same picture.
/// </summary>
internal sealed class DrawListSnapshot
{
    private readonly List<DrawCommand> _commands = new();
    private readonly List<(int Version, bool Filter, bool Released)> _textures = new();
    private EngineColor _background;
    private int _width, _height;
    private bool _taken;

    public int Count => _commands.Count;

    /// <summary>Forgets the kept commands: nothing matches until the next <see cref="Take"/>.</summary>
    public void Clear()
    {
        _commands.Clear();
        _textures.Clear();
        _taken = false;
    }

    /// <summary>Keeps the first <paramref name="count"/> commands and what they were drawn over.</summary>
    public void Take(IReadOnlyList<DrawCommand> commands, int count, EngineColor background, int width, int height) =>
        Take(commands, 0, count, background, width, height);

    /// <summary>Keeps commands <paramref name="from"/>..<paramref name="to"/> (exclusive) and what they were drawn over.</summary>
    public void Take(IReadOnlyList<DrawCommand> commands, int from, int to, EngineColor background, int width, int height)
    {
        _commands.Clear();
        _textures.Clear();
        for (int i = from; i < to; i++)
        {
            _commands.Add(commands[i]);
            _textures.Add(State(commands[i].Texture));
        }
        (_background, _width, _height, _taken) = (background, width, height, true);
    }

    /// <summary>How many leading commands draw what the kept ones drew; 0 when the screen or the clear colour differs.</summary>
    public int CommonPrefix(IReadOnlyList<DrawCommand> commands, EngineColor background, int width, int height)
    {
        if (!_taken || background != _background || width != _width || height != _height) return 0;
        int n = Math.Min(commands.Count, _commands.Count);
        for (int i = 0; i < n; i++)
            if (commands[i] != _commands[i] || State(commands[i].Texture) != _textures[i]) return i;
        return n;
    }

    /// <summary>How many trailing commands draw what the kept ones' last commands drew; 0 when the screen differs.</summary>
    public int CommonSuffix(IReadOnlyList<DrawCommand> commands, int width, int height)
    {
        if (!_taken || width != _width || height != _height) return 0;
        int n = Math.Min(commands.Count, _commands.Count);
        for (int k = 1; k <= n; k++)
        {
            int i = commands.Count - k, j = _commands.Count - k;
            if (commands[i] != _commands[j] || State(commands[i].Texture) != _textures[j]) return k - 1;
        }
        return n;
    }

    /// <summary>True when the kept commands end <paramref name="commands"/> unchanged, on a screen of the same size.</summary>
    public bool Ends(IReadOnlyList<DrawCommand> commands, int width, int height) =>
        _taken && _commands.Count > 0 && CommonSuffix(commands, width, height) == _commands.Count;

    /// <summary>True when <paramref name="commands"/> draw exactly the kept picture, nothing more.</summary>
    public bool Matches(IReadOnlyList<DrawCommand> commands, EngineColor background, int width, int height) =>
        _taken && commands.Count == _commands.Count && CommonPrefix(commands, background, width, height) == _commands.Count;

    /// <summary>True when the kept commands begin <paramref name="commands"/> unchanged.</summary>
    public bool Begins(IReadOnlyList<DrawCommand> commands, EngineColor background, int width, int height) =>
        _taken && CommonPrefix(commands, background, width, height) == _commands.Count;

    private static (int, bool, bool) State(Texture? texture) => texture is null ? default : (texture.version, texture.filter, texture.released);
}
