using Tessera.Engine.Drawing;
using Tessera.Game.Platform;

namespace Tessera.Desktop.Tests;

/// <summary>
/// Keeps a window test's captures as PNG files for a person to look at, in the folder named by
/// TESSERA_TEST_SHOTS; without it nothing is written.
/// </summary>
internal static class TestShots
{
    public const string FolderVariable = "TESSERA_TEST_SHOTS";

    public static void Keep(Texture picture, string name)
    {
        var folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), new ImageSharpCodec().EncodePng(picture));
    }
}
