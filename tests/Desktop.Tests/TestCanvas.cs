using Tessera.Engine.Core;
using Tessera.Engine.Drawing;

namespace Tessera.Desktop.Tests;

/// <summary>A draw layer that emits whatever the test asks for, standing in for the interface toolkit.</summary>
internal sealed class TestCanvas : IDrawLayer
{
    public TestCanvas(Action<DrawList> paint) => Paint = paint;

    public Action<DrawList> Paint { get; set; }
    public int SortOrder { get; init; }
    public bool IsVisible { get; set; } = true;

    public void Draw(DrawList list, World world) => Paint(list);
}
