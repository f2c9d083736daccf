namespace Tessera.Engine.Ui.Events;

/// <summary>Marks a component that receives events from the interface's event system.</summary>
public interface IEventSystemHandler
{
}
