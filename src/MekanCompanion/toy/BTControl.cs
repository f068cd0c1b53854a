using MekanCompanion.Platform;
using MekanCompanion.Platform.Classic;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Toy;

/// <summary>
/// The classic Bluetooth test screen's control: it brings the plugin up when the screen first
/// shows, connects to <see cref="deviceName"/>, sends a test text, and puts everything the plugin
/// says into one status text. The plugin instance and its listener are shared by every instance.
/// </summary>
public sealed class BTControl : ScreenObject
{
    public const string NO_ANDROID = "no android";
    public const string TEST_TEXT = "1234";
    public const string SETUP_FAILED = "Setup failed";
    public const string INIT_FAILED = "Init failed";
    public const string FIND_AND_CONNECT_FAILED = "VBTFindAndConnect failed";
    public const string SEND_FAILED = "VBTSend failed";
    public const string CONNECTED = "Connected: ";

    private static IClassicBluetoothPlugin? plugin;
    private static TestBluetoothListener? listener;

    public BTControl(string objectName = "BTControl")
        : base(objectName)
    {
    }

    /// <summary>The status text on the screen; optional.</summary>
    public UiText? messageText;

    /// <summary>The device to connect to.</summary>
    public string deviceName = string.Empty;

    /// <summary>The connection state last shown.</summary>
    public bool isConnected;

    /// <summary>What the status text shows.</summary>
    public string Status { get; private set; } = string.Empty;

    /// <summary>Raised with every text the status shows, on the frame thread (several may come in one frame).</summary>
    public event Action<string>? StatusShown;

    /// <summary>The listener registered with the plugin, once there is one.</summary>
    public static TestBluetoothListener? Listener => listener;

    public void OnConnect()
    {
        if (Plugin() is not { } p)
        {
            return;
        }

        var r = p.VBTFindAndConnect(deviceName);
        if (r != ClassicResultCodes.SUCCESS)
        {
            Failed(FIND_AND_CONNECT_FAILED, r);
        }
    }

    public void OnDisconnect() => Plugin()?.VBTDisconnect();

    public void OnWrite()
    {
        if (Plugin() is not { } p)
        {
            return;
        }

        var r = p.VBTSend(TEST_TEXT);
        if (r != ClassicResultCodes.SUCCESS)
        {
            Failed(SEND_FAILED, r);
        }
    }

    /// <summary>A message from the plugin, on the frame thread.</summary>
    public void OnBluetoothMessage(string message) => Show(message);

    /// <summary>Data from the device, on the frame thread.</summary>
    public void OnBluetoothData(string message) => Show(message);

    /// <summary>Forgets the shared plugin and listener, as a fresh app start has none.</summary>
    internal static void ResetShared()
    {
        plugin = null;
        listener = null;
    }

    protected override void Start()
    {
        if (plugin is null)
        {
            Log.Info("BTControl.Start - android create object");
            plugin = ClassicPluginRegistry.getInstance();
        }

        if (plugin is null)
        {
            Log.Error(NO_ANDROID);
            Show(NO_ANDROID);
            return;
        }

        Log.Info("BTControl.Start - android call object");
        listener = new TestBluetoothListener(this);
        plugin.setListener(listener);
        var r = plugin.VBTInitialize();
        if (r != ClassicResultCodes.SUCCESS)
        {
            Log.Error(SETUP_FAILED);
            Show(INIT_FAILED + r.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    protected override void Update()
    {
        if (plugin is null)
        {
            return;
        }

        var up = plugin.VBTIsConnected();
        if (up != isConnected)
        {
            isConnected = up;
            Show(CONNECTED + (up ? "True" : "False"));
        }
    }

    private IClassicBluetoothPlugin? Plugin()
    {
        if (plugin is null)
        {
            Log.Error(NO_ANDROID);
            Show(NO_ANDROID);
        }

        return plugin;
    }

    private void Failed(string what, int r)
    {
        var text = what + r.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Log.Error(text);
        Show(text);
    }

    private void Show(string text)
    {
        Status = text;
        if (messageText is not null)
        {
            messageText.Text = text;
        }

        StatusShown?.Invoke(text);
    }
}
