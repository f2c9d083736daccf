using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Desktop.Tests;

/// <summary>Where the kept end of a frame may begin: outside every clip, after the last glow, never inside the kept start.</summary>
public sealed class SuffixCacheTests
{
    [Theory]
    // F a box, C a clip pushed, P popped, G a glow begun, E ended.
    [InlineData("FFFF", 3, 0, 1)]
    [InlineData("FFFF", 4, 2, 2)]
    [InlineData("FFFF", 0, 0, 4)]
    [InlineData("FGFEFF", 6, 0, 4)]
    [InlineData("FGFFFF", 6, 0, 6)]
    [InlineData("FCFFPF", 4, 0, 5)]
    [InlineData("FCFCFPFPF", 6, 0, 8)]
    [InlineData("FCFPCFP", 3, 0, 4)]
    // An unmatched pop is ignored, as the painter ignores it.
    [InlineData("PFF", 3, 0, 0)]
    public void TheEndBeginsOutsideClipsAndAfterTheLastGlow(string kinds, int common, int from, int expected)
    {
        var list = new DrawList();
        foreach (char k in kinds)
            switch (k)
            {
                case 'F': list.FillRect(new Rect(0, 0, 10, 10), Color.White); break;
                case 'C': list.PushClip(new Rect(0, 0, 5, 5)); break;
                case 'P': list.PopClip(); break;
                case 'G': list.BeginGlow(1f, 2f); break;
                case 'E': list.EndGlow(); break;
            }
        Assert.Equal(expected, SuffixCache.StartOf(list.Commands, common, from));
    }
}
