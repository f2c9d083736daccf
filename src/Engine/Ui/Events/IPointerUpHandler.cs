namespace Tessera.Engine.Ui.Events;

/// <summary>Told when the button that went down over this object comes up, wherever the pointer is.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
