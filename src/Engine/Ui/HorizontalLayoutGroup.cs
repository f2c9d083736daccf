namespace Tessera.Engine.Ui;

/// <summary>Lays its active children out side by side, from the left, with spacing between them.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}
