namespace Tessera.Engine.Ui.Events;

/// <summary>Told when a pointer button goes down over this object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
