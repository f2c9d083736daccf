using Tessera.Engine.Core;

namespace Tessera.Engine.Ui;

/// <summary>
/// Makes the controls below its object one stop of Tab: Tab and Shift+Tab move between such groups (and the
/// controls in no group), the arrows move within the group and never out of it. A group is entered where its
/// focus last was, else at its first control in reading order, or at the one nearest its centre when
/// <see cref="startsAtCentre"/>. A control belongs to the nearest group above it; a scrolling list with no group
/// of its own is a group of its defaults.
/// </summary>
public sealed class FocusGroup : Component
{
    /// <summary>Tab visits stops by this number first, then in reading order; controls in no group count 0.</summary>
    public int tabOrder { get; set; }

    /// <summary>Where the focus first goes on its layer, unless a control there asks to be first.</summary>
    public bool isDefault { get; set; }

    public bool startsAtCentre { get; set; }

    /// <summary>
    /// The group's own component moves the focus within it and shows it (a grid that keeps its own focus): Tab
    /// still enters and leaves it, but the arrows and Enter are left to it and no frame is drawn.
    /// </summary>
    public bool movesItself { get; set; }

    /// <summary>Whether the keys' focus is shown on a control of this group.</summary>
    public bool hasFocus => world.Ui.navigation.isFocusShown && world.Ui.navigation.focusedGroup == this;
}
