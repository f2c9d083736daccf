namespace Tessera.Engine.Ui.Events;

/// <summary>Told when a button went down and came up over this same object, with no drag in between taken by another object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
