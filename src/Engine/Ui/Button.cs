using Tessera.Engine.Core;
using Tessera.Engine.Ui.Events;

namespace Tessera.Engine.Ui;

/// <summary>
/// A control that calls <see cref="onClick"/> when pressed and released over it while interactable, or on Enter
/// while it has the keys' focus.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Listeners added at run time; a cloned button starts with none.</summary>
    public UiEvent onClick { get; set; } = new();

    /// <summary>The way back from its layer (a close cross, a decline): Esc presses it while the pointer could.</summary>
    public bool cancels { get; set; }

    public void OnSubmit(BaseEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != 0 || !IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        onClick = new UiEvent();
    }
}
