namespace Tessera.Engine.Ui.Events;

/// <summary>Told when a press on this object has moved far enough to become a drag.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
