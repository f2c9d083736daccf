namespace Tessera.Engine.Ui.Events;

/// <summary>Told when the button is released at the end of a drag of this object.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
