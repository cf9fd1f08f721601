namespace Mirovan.Server;

/// <summary>
/// An entry of the server client's request queue. The request queue fills it in; server objects
/// only hold a reference to the entry that waits on them.
/// </summary>
public partial class QueueItem
{
}
