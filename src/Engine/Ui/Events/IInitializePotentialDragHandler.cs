namespace Tessera.Engine.Ui.Events;

/// <summary>Told at a press that may turn into a drag of this object; may switch the drag threshold off.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
