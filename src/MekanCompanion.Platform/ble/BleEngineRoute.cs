using System.Globalization;

namespace MekanCompanion.Platform.Ble;

/// <summary>
/// The engine-message route of the BLE plugin: each callback becomes a text delivered on the frame
/// thread to the object named by <see cref="IBlePlugin.setReceiverObject"/>.
/// </summary>
public static class BleEngineRoute
{
    public const string MESSAGE_METHOD = "bleMessageHandler";

    public const string DATA_METHOD = "bleDataHandler";

    /// <summary>Separates the parts of an engine message's text.</summary>
    public const char PART_SEPARATOR = ',';

    /// <summary>Sends mtype + "," + message to <paramref name="receiver"/>'s message handler. Any thread.</summary>
    public static void SendMessage(string receiver, int mtype, string message) =>
        Engine.Scene.SendEngineMessage(receiver, MESSAGE_METHOD, MessageText(mtype, message));

    /// <summary>Sends the three texts joined by "," to <paramref name="receiver"/>'s data handler. Any thread.</summary>
    public static void SendData(string receiver, string device, string characteristic, string data) =>
        Engine.Scene.SendEngineMessage(receiver, DATA_METHOD, DataText(device, characteristic, data));

    public static string MessageText(int mtype, string message) =>
        string.Create(CultureInfo.InvariantCulture, $"{mtype}{PART_SEPARATOR}{message}");

    public static string DataText(string device, string characteristic, string data) =>
        string.Concat(device, ",", characteristic, ",", data);
}
