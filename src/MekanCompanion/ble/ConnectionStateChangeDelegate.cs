namespace MekanCompanion.Ble;

/// <summary>Told when a BLE slot's state changed; runs on the thread that changed it.</summary>
public delegate void ConnectionStateChangeDelegate(BLEConnection bleConn);
