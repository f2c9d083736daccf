namespace Tessera.Engine.Ui.Events;

/// <summary>Told when Enter is pressed while this object has the keys' focus: a button clicks, a toggle flips.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
