namespace Mirovan.Engine.Device;

/// <summary>
/// Carries text messages from native plugins (any thread) to named objects of the game (main
/// thread). Messages wait in a queue and are handed to <see cref="Delivery"/>, which the host
/// sets, during the frame's delivery, oldest first. A message nobody takes is logged and dropped.
/// </summary>
public sealed class PluginMessageBridge
{
    private readonly Lock _gate = new();
    private readonly Queue<PluginMessage> _queue = new();
    private readonly List<PluginMessage> _sent = [];
    private readonly DeviceLog _log;

    public PluginMessageBridge(DeviceLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>
    /// Hands one message to the object model: (object name, method, message) → whether an active
    /// object of that name took it with that method.
    /// </summary>
    public Func<string, string, string, bool>? Delivery { get; set; }

    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _queue.Count;
            }
        }
    }

    /// <summary>Every message sent, in order.</summary>
    public IReadOnlyList<PluginMessage> Sent
    {
        get
        {
            lock (_gate)
            {
                return [.. _sent];
            }
        }
    }

    /// <summary>Queues a message for the next delivery; safe from any thread.</summary>
    public void SendMessage(string objectName, string method, string message)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(method);
        var entry = new PluginMessage(objectName, method, message ?? "");
        lock (_gate)
        {
            _queue.Enqueue(entry);
            _sent.Add(entry);
        }
    }

    /// <summary>Delivers the messages queued before this call, oldest first.</summary>
    public void DeliverMessages()
    {
        PluginMessage[] due;
        lock (_gate)
        {
            if (_queue.Count == 0)
            {
                return;
            }

            due = [.. _queue];
            _queue.Clear();
        }

        foreach (PluginMessage message in due)
        {
            Func<string, string, string, bool>? delivery = Delivery;
            bool delivered;
            try
            {
                delivered = delivery is not null && delivery(message.ObjectName, message.Method, message.Message);
            }
            catch (Exception e)
            {
                _log.Error($"Plugin message to {message.ObjectName}.{message.Method} failed: {e}");
                continue;
            }

            if (!delivered)
            {
                _log.Warning($"Plugin message to {message.ObjectName}.{message.Method} was not delivered: no such object or method");
            }
        }
    }
}
