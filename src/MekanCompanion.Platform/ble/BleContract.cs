namespace MekanCompanion.Platform.Ble;

/// <summary>
/// The identifiers the app and every BLE plugin (real or simulated) must agree on: the UART service
/// the toys offer and the app advertises, and the company identifier of the toys' beacon record.
/// </summary>
public static class BleContract
{
    /// <summary>The UART service every BLE link of the app uses.</summary>
    public const string UART_SERVICE_UUID = "6E400001-B5A3-F393-E0A9-E50E24DCCA9E";

    /// <summary>The characteristic the app writes to.</summary>
    public const string UART_TX_CHARACTERISTIC_UUID = "6E400002-B5A3-F393-E0A9-E50E24DCCA9E";

    /// <summary>The characteristic the app subscribes to.</summary>
    public const string UART_RX_CHARACTERISTIC_UUID = "6E400003-B5A3-F393-E0A9-E50E24DCCA9E";

    /// <summary>
    /// The company identifier of the beacon record. 0xFFFF is the value the Bluetooth SIG keeps for
    /// testing and for makers without an assigned identifier; our toys and the playroom's virtual
    /// toys advertise under it, and the selection screen's advert filter checks for it.
    /// </summary>
    public const ushort VBEACON_COMPANY_ID = 0xFFFF;
}
