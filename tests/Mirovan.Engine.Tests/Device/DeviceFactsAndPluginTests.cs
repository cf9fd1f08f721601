/*
 * Drives the small device services behind one DeviceServices object: the Android plugin bridge,
 * plugin messages, the crash reporter, locale, permissions, reachability and URLs. A test sets a
 * fact or scripts an answer, makes the call a game would make, then checks the result together
 * with what the service recorded or logged. Plugin messages are queued by SendMessage and handed
 * out by DeliverCompletions, so nothing arrives between the two. Each test gets its own device on
 * its own temporary folder.
 */
using System.Globalization;
using Mirovan.Engine.Device;
using Mirovan.Engine.Vendors;

namespace Mirovan.Engine.Tests.Device;

public sealed class DeviceFactsAndPluginTests : IDisposable
{
    /// <summary>
    /// The class the bridge answers for without any script; its answers come from the device's
    /// locale and permissions at the time of the call.
    /// </summary>
    private const string DeviceLocation = "com.vuradodezizezi.devicesettings.DeviceLocation";

    private readonly TempFolder _folder = new();
    private readonly DeviceServices _device;

    public DeviceFactsAndPluginTests() => _device = new DeviceServices(new DeviceOptions { RootFolder = _folder.Path });

    public void Dispose()
    {
        // The device goes first, because its disposal saves pending preferences into the folder
        // that is deleted next.
        _device.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void TheLocationPluginAnswersFromTheDevicesLocaleAndPermissions()
    {
        AndroidPluginBridge plugins = _device.AndroidPlugins;
        Assert.Equal("US", plugins.CallStatic<string>(DeviceLocation, "GetCountry"));
        Assert.Equal("en-US", plugins.CallStatic<string>(DeviceLocation, "GetLanguageCode"));

        _device.Locale.Region = "BR";
        _device.Locale.CultureName = "pt-BR";
        Assert.Equal("BR", plugins.CallStatic<string>(DeviceLocation, "GetCountry"));
        // The same culture is given with an underscore here, while GetLanguageCode above answers
        // with a hyphen.
        Assert.Equal("pt_BR", plugins.CallStatic<string>(DeviceLocation, "GetKeyboardLanguage", 0));

        Assert.False(plugins.CallStatic<bool>(DeviceLocation, "CheckWriteExternalPermission"));
        _device.Permissions.Answer = p => p == DevicePermissions.WriteExternalStorage;
        // The request is decided by Permissions.Answer, which grants this one permission; the
        // three texts do not affect the outcome and are kept as the call's arguments.
        plugins.CallStatic(DeviceLocation, "RequestWriteExternalStoragePermission", "title", "body", "okay");
        Assert.True(plugins.CallStatic<bool>(DeviceLocation, "CheckWriteExternalPermission"));
        Assert.Equal([DevicePermissions.WriteExternalStorage], _device.Permissions.Requests);

        AndroidPluginCall request = plugins.Calls.Single(c => c.Method == "RequestWriteExternalStoragePermission");
        Assert.True(request.IsStatic);
        Assert.Equal(["title", "body", "okay"], request.Arguments);
    }

    [Fact]
    public void UnansweredOrMistypedCallsReturnTheDefaultAndScriptedFailuresReachTheCaller()
    {
        AndroidPluginBridge plugins = _device.AndroidPlugins;
        Assert.Equal(0, plugins.CallStatic<int>("com.example.Nothing", "Count"));
        // This method does have an answer, the string US, but asked for as an int it gives 0 and a
        // warning that names both types.
        Assert.Equal(0, plugins.CallStatic<int>(DeviceLocation, "GetCountry"));
        Assert.Contains(_device.Log.Entries, e => e.Level == DeviceLogLevel.Warning && e.Message.Contains("no answer for com.example.Nothing.Count", StringComparison.Ordinal));
        Assert.Contains(_device.Log.Entries, e => e.Level == DeviceLogLevel.Warning && e.Message.Contains("is String, not Int32", StringComparison.Ordinal));

        // A scripted answer takes the place of the built-in one, and what it throws leaves
        // CallStatic with its type unchanged.
        plugins.SetStaticAnswer(DeviceLocation, "GetCountry", _ => throw new InvalidOperationException("java.lang.SecurityException"));
        Assert.Throws<InvalidOperationException>(() => plugins.CallStatic<string>(DeviceLocation, "GetCountry"));

        AndroidPluginObject broadcaster = plugins.NewObject("com.vuradodezizezi.apploudspeaker.Broadcast", 7);
        plugins.SetInstanceAnswer(broadcaster.ClassName, "Echo", (self, args) => $"{self.Id}:{args[0]}");
        // The 1 is the Id the bridge gave its first object; the 7 above is a constructor argument
        // and has no part in it.
        Assert.Equal("1:hi", plugins.Call<string>(broadcaster, "Echo", "hi"));
        // Instance and static answers are kept apart, so the Echo set for objects does not serve a
        // static call.
        Assert.Null(plugins.CallStatic<string>(broadcaster.ClassName, "Echo", "hi"));
    }

    [Fact]
    public void PluginMessagesWaitForTheFrameAndUndeliverableOnesAreLogged()
    {
        var received = new List<string>();
        // Returning false tells the queue that no such receiver exists, which is what brings about
        // the warning checked below.
        _device.Plugins.Delivery = (objectName, method, message) =>
        {
            if (objectName != "DeviceSettingsManager")
            {
                return false;
            }

            received.Add($"{method}({message})");
            return true;
        };

        // Plugins may call from any thread, so the messages are sent from another one; Join makes
        // sure all three are queued before the checks.
        var sender = new Thread(() =>
        {
            _device.Plugins.SendMessage("DeviceSettingsManager", "_OnProductLocaleFetched", "GB");
            _device.Plugins.SendMessage("Nobody", "_OnIDFAReceived", "x");
            _device.Plugins.SendMessage("DeviceSettingsManager", "_OnIDFAReceived", "");
        });
        sender.Start();
        sender.Join();

        Assert.Empty(received);
        _device.DeliverCompletions();
        // Delivery keeps the order of sending, and an empty message is still delivered.
        Assert.Equal(["_OnProductLocaleFetched(GB)", "_OnIDFAReceived()"], received);
        Assert.Contains(_device.Log.Entries, e => e.Level == DeviceLogLevel.Warning && e.Message.Contains("Nobody._OnIDFAReceived", StringComparison.Ordinal));
        // The message for Nobody is dropped after its warning and does not wait for a later frame.
        Assert.Equal(0, _device.Plugins.PendingCount);
    }

    [Fact]
    public void AFailingReceiverDoesNotStopTheOtherMessages()
    {
        var received = new List<string>();
        _device.Plugins.Delivery = (_, method, _) =>
        {
            if (method == "Boom")
            {
                throw new InvalidOperationException("boom");
            }

            received.Add(method);
            return true;
        };
        _device.Plugins.SendMessage("A", "Boom", "");
        _device.Plugins.SendMessage("A", "Fine", "");
        _device.DeliverCompletions();
        Assert.Equal(["Fine"], received);
        // The exception ends in the log under object and method, and the queue goes on to Fine in
        // the same delivery.
        Assert.Contains(_device.Log.Entries, e => e.Level == DeviceLogLevel.Error && e.Message.Contains("A.Boom", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCrashReporterRecordsOnlyWhileInitialised()
    {
        CrashReporter reporter = _device.CrashReporter;
        reporter.Log("NewPlayerError code: -2, status: none");
        reporter.RecordException(new InvalidOperationException("NewPlayerError"));
        reporter.IsInitialised = false;
        reporter.Log("dropped");
        reporter.RecordException(new InvalidOperationException("dropped"));

        Assert.Equal(["NewPlayerError code: -2, status: none"], reporter.LogLines);
        CrashReportRecord record = Assert.Single(reporter.NonFatalExceptions);
        Assert.Equal("System.InvalidOperationException", record.ExceptionType);
        Assert.Equal("NewPlayerError", record.Message);
        // One log line and one exception came after the switch-off, and both are counted though
        // neither is stored.
        Assert.Equal(2, reporter.DroppedCount);
    }

    [Fact]
    public void DeviceFactsHaveTheirDefaultsAndCanBeScripted()
    {
        Assert.Equal(("US", "English", "en-US"), (_device.Locale.Region, _device.Locale.Language, _device.Locale.CultureName));
        Assert.Equal(DeviceInfo.NotAvailable, _device.Info.DeviceUniqueIdentifier);
        Assert.True(_device.Reachability.IsReachable);

        _device.Reachability.InternetReachability = NetworkReachability.NotReachable;
        Assert.False(_device.Reachability.IsReachable);
        Assert.Throws<CultureNotFoundException>(() => _device.Locale.CultureName = "xx-NOT-A-CULTURE");
        // The setter throws before it changes anything, so the former culture stands.
        Assert.Equal("en-US", _device.Locale.CultureName);

        _device.Urls.OpenURL("market://details?id=com.tarnwell.mirovan");
        _device.Urls.OpenURL("");
        // Addresses are recorded in the order they were asked for, and an empty one leaves no
        // entry.
        Assert.Equal(["market://details?id=com.tarnwell.mirovan"], _device.Urls.Opened);
    }
}
