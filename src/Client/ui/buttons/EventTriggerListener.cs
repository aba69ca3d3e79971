namespace Client;

/// <summary>The event trigger the templates place on UI nodes for scripts to listen to; nothing of its own.</summary>
public class EventTriggerListener : EventTrigger
{
}
