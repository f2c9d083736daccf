namespace Tessera.Engine.Ui.Events;

/// <summary>Told at every pointer move while this object is being dragged.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
