namespace Tessera.Engine.Ui;

/// <summary>Lays its active children out one above the other, from the top, with spacing between them.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}
