namespace Tessera.Engine.Ui;

/// <summary>Four insets in canvas units, as used for the padding of layout groups.</summary>
public sealed class RectOffset
{
    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    private int _left, _right, _top, _bottom;

    public int left { get => _left; set => Set(ref _left, value); }
    public int right { get => _right; set => Set(ref _right, value); }
    public int top { get => _top; set => Set(ref _top, value); }
    public int bottom { get => _bottom; set => Set(ref _bottom, value); }

    /// <summary>The world whose layouts read these insets (the last group they were given to).</summary>
    internal UiChangeTracker? Changes { get; set; }

    public int horizontal => left + right;
    public int vertical => top + bottom;

    public RectOffset Clone() => new(left, right, top, bottom);

    private void Set(ref int field, int value)
    {
        if (field == value) return;
        field = value;
        Changes?.Note();
    }

    public override string ToString() => $"(left {left}, right {right}, top {top}, bottom {bottom})";
}
