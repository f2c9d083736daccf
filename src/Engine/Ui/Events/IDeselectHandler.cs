namespace Tessera.Engine.Ui.Events;

/// <summary>Told when this object stops being the event system's selected object.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}
