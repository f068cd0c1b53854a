using MekanCompanion.Platform.Ble;
using System.Globalization;
using System.Numerics;
using System.Text;
using MekanCompanion.Core;
using MekanCompanion.Platform;

namespace MekanCompanion.Ble;

/// <summary>
/// One BLE link slot: a configured connection, or a clone of a template, that the protocol fills
/// with a peripheral it found. Once filled it subscribes to the peer's notifications, settles for
/// half a second, declares itself connected and turns every notification into play messages for
/// the kind of peer it was configured for (raw toy, packed IMU messages, Rollo-style stream).
/// </summary>
public class BLEConnection : Connection
{
    private const float SettleSeconds = 0.5f;
    private const long ReconnectTicks = 149_999_999;
    private const int BangedStreamSize = pm_imu_stream_t_banged.SIZE;

    /// <summary>The stream rate an IMU peer is asked for at link set-up.</summary>
    private const uint IMU_STREAM_FREQUENCY = 18750;

    public string service_UUID = BleContract.UART_SERVICE_UUID;
    public string tx_characteristic_UUID = BleContract.UART_TX_CHARACTERISTIC_UUID;
    public string rx_characteristic_UUID = BleContract.UART_RX_CHARACTERISTIC_UUID;

    /// <summary>Case-insensitive pattern a peer's advertised name must match; empty accepts any name.</summary>
    public string wantName = string.Empty;

    public bool _owned;

    /// <summary>Wall-clock ticks of the last <see cref="reset"/>.</summary>
    public long lastReset;

    /// <summary>The peer's address; empty while the slot is free.</summary>
    public volatile string device_UUID = string.Empty;

    public volatile BLEProtocol.BLE_STATE state = BLEProtocol.BLE_STATE.CONNECTING;

    /// <summary>Frame time when link set-up began.</summary>
    public float connect_time;

    public int _rssi;

    public string _deviceName = string.Empty;

    public BLEProtocol.BLE_MODE mode = BLEProtocol.BLE_MODE.SCAN_FOR;

    public BLEAPI? bleAPI;

    /// <summary>The peer speaks packed device messages.</summary>
    public bool isIMU;

    /// <summary>An IMU peer that wants the calibration check and a stream request at link set-up.</summary>
    public bool isGorpIMU;

    /// <summary>The peer sends Rollo-style data packets.</summary>
    public bool isRollo;

    /// <summary>When set on a connected IMU link, one accelerometer calibration goes out next frame.</summary>
    public bool sendCal;

    /// <summary>Orientation index sent with the accelerometer calibration; counts up after each send.</summary>
    public byte orient;

    /// <summary>When set, one magnetometer calibration start goes out next frame.</summary>
    public bool sendMagCal;

    private readonly bool isClone;

    public BLEConnection()
    {
    }

    /// <summary>A fresh slot cloned from a template; only its identity, node and service layout are copied.</summary>
    public BLEConnection(BLEConnection from)
    {
        ArgumentNullException.ThrowIfNull(from);
        Name = from.Name + "-" + Engine.Random.Range(1, 1_000_000_000).ToString(CultureInfo.InvariantCulture);
        connectionType = from.connectionType;
        nodeType = from.nodeType;
        cloneOnConnect = from.cloneOnConnect;
        service_UUID = from.service_UUID;
        tx_characteristic_UUID = from.tx_characteristic_UUID;
        rx_characteristic_UUID = from.rx_characteristic_UUID;
        isClone = true;
    }

    public bool owned
    {
        get => _owned;
        set
        {
            _owned = value;
            Log.Info("I am owned: " + value);
        }
    }

    public string netConnect
    {
        get => device_UUID;
        set => device_UUID = value ?? string.Empty;
    }

    public int rssi
    {
        get => _rssi;
        set => _rssi = value;
    }

    public override string deviceName
    {
        get => _deviceName;
        set => _deviceName = value ?? string.Empty;
    }

    public override bool Connected => state == BLEProtocol.BLE_STATE.CONNECTED;

    public bool madeConnection => state == BLEProtocol.BLE_STATE.CONNECTED;

    /// <summary>Free: the protocol may give this slot a peer.</summary>
    public bool canConnect => state == BLEProtocol.BLE_STATE.CONNECTING;

    private BLEProtocol? bleProtocol => protocol as BLEProtocol;

    private bool debug => protocol?.debugNet ?? false;

    /// <summary>Attaches the slot to its protocol, which lists it.</summary>
    public void init(BLEProtocol p)
    {
        ArgumentNullException.ThrowIfNull(p);
        protocol = p;
        p.addConnection(this);
        bleAPI = BLEAPI.instance;
    }

    /// <summary>Sets the slot's name and node type; the address is not used by BLE.</summary>
    public void init(string n, NodeType nt, string ip)
    {
        Name = n;
        nodeType = nt;
    }

    /// <summary>
    /// Whether a peer advertising <paramref name="with"/> may fill this slot. Two apps that scan
    /// for and advertise to each other link one way only: the smaller number connects to the larger.
    /// </summary>
    public bool nameMatch(string with)
    {
        var pattern = wantName;
        if (string.IsNullOrEmpty(pattern) || pattern == with)
        {
            return true;
        }

        var found = NamePattern.Matches(with, pattern);
        if (found && mode == BLEProtocol.BLE_MODE.SCAN_AND_ADVERT)
        {
            if (!TryReadNumberFromFifth(Name, out var own) || !TryReadNumberFromFifth(with, out var peer))
            {
                return false;
            }

            Log.Info("Compaert " + own.ToString(CultureInfo.InvariantCulture) + " > " + peer.ToString(CultureInfo.InvariantCulture));
            if (peer < own)
            {
                return false;
            }
        }

        return found;
    }

    /// <summary>
    /// Tears the link down and frees the slot. A linked slot runs the protocol's disconnect
    /// handling, which resets it again on the short path; its listeners are thus told twice.
    /// </summary>
    public virtual void reset()
    {
        // Under the device lock, so a reset on a plugin thread and the end of settling on the
        // frame thread cannot interleave and leave a free slot marked connected.
        var p = bleProtocol;
        if (p is null)
        {
            ResetLink();
            return;
        }

        using (p.LockDevices())
        {
            ResetLink();

            // A freed clone would take any peer (it has no name pattern) and clone itself again.
            if (isClone)
            {
                p.dropClone(this);
            }
        }
    }

    /// <summary>Called once the protocol matched a peer: joins the node, subscribes, starts settling.</summary>
    public void setupConnection()
    {
        var address = device_UUID;
        if (address.Length == 0)
        {
            return;
        }

        Log.Info("Setting up connection");
        NetworkManager.instance.addConnection(this, nodeType);

        // Without a node of its type the manager has reset the slot already; it must stay free.
        if (device_UUID != address)
        {
            return;
        }

        subscribeToChar(service_UUID, rx_characteristic_UUID);
        connect_time = BLEProtocol.curBLETime;
        state = BLEProtocol.BLE_STATE.CONNECTION_SETUP;
    }

    /// <summary>Per-frame work: the end of settling, and the one-shot calibration sends.</summary>
    public void takeTime()
    {
        if (state == BLEProtocol.BLE_STATE.CONNECTION_SETUP && Engine.Clock.Time - connect_time > SettleSeconds)
        {
            var p = bleProtocol;
            if (p is null)
            {
                EndSetup();
            }
            else
            {
                using (p.LockDevices())
                {
                    EndSetup();
                }
            }
        }

        if (state != BLEProtocol.BLE_STATE.CONNECTED)
        {
            return;
        }

        if (sendCal)
        {
            Write(getBytesFromMessage(pm_message_t.CalibrateCommand(imu_calibrate_cmds_t.IMU_ACC_CAL, orient)));
            sendCal = false;
            orient = unchecked((byte)(orient + 1));
        }

        if (sendMagCal)
        {
            Write(getBytesFromMessage(pm_message_t.CalibrateCommand(imu_calibrate_cmds_t.IMU_MAG_CAL_START)));
            sendMagCal = false;
        }
    }

    /// <summary>One notification of the peer: decoded for its kind of peer and posted.</summary>
    public override void gotBytes(byte[] inBytes, int count)
    {
        if (debug)
        {
            Log.Info("BLEConnection gotBytes: " + count.ToString(CultureInfo.InvariantCulture) + " at "
                + (Engine.WallClock.NowTicks / TimeSpan.TicksPerMillisecond).ToString(CultureInfo.InvariantCulture));
        }

        if (inBytes is null)
        {
            return;
        }

        count = Math.Min(count, inBytes.Length);
        if (count <= 0)
        {
            return;
        }

        if (isIMU)
        {
            GotImuBytes(inBytes, count);
        }
        else if (!isRollo)
        {
            gotV2Bytes(count == inBytes.Length ? inBytes : inBytes[..count]);
        }
        else if (count >= 8 && inBytes[0] == 0xFF && inBytes[1] == 0xFE && inBytes[2] == 0x03)
        {
            var m = new RolloDataMessage();
            m.FromNetMsgBinary(inBytes, count);
            Post(m);
        }
    }

    /// <summary>Posts the bytes unchanged (kept by reference) as an opaque binary message.</summary>
    public void gotV2Bytes(byte[] inBytes) => Post(new OpaqueBinaryMessage(inBytes));

    public override bool sendPacket(PlayMessage data, byte flags)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(data);
            return sendPacket(data.ToNetMsgBinary(), flags);
        }
#pragma warning disable CA1031 // A message without a binary form is a failed send, not a crash.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error("sendPacket send error: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// One write of the whole packet to the peer when connected; otherwise, on the protocol's
    /// advertising slot, the bytes become the value of our own characteristic. The bytes are
    /// handed over before this returns, so callers may patch their templates right after.
    /// </summary>
    public override bool sendPacket(byte[] data, byte flags)
    {
        if (data is null)
        {
            return false;
        }

        if (state == BLEProtocol.BLE_STATE.CONNECTED)
        {
            if (!Write(data))
            {
                return false;
            }

            if (debug)
            {
                Log.Info("Sending " + data.Length.ToString(CultureInfo.InvariantCulture) + " bytes to " + Name);
            }

            return true;
        }

        return bleProtocol?.updateCharacteristicValue(data, this) ?? false;
    }

    /// <summary>Writes to a named characteristic of the peer, with response when <paramref name="flags"/> asks for reliable.</summary>
    public bool sendPacket(byte[] data, byte flags, string characteristic_UUID)
    {
        var address = device_UUID;
        if (state != BLEProtocol.BLE_STATE.CONNECTED || data is null || address.Length == 0)
        {
            return false;
        }

        var service = bleProtocol?.getServiceForCharacteristic(characteristic_UUID) ?? string.Empty;
        if (service.Length == 0)
        {
            Log.Info("No service for characteristic: " + characteristic_UUID);
            return false;
        }

        var withResponse = (flags & NetworkManager.MSG_FLAG_RELIABLE) != 0;
        bleAPI?.WriteCharacteristic(address, service, characteristic_UUID, data, data.Length, withResponse);
        return true;
    }

    public override bool maySend() => state == BLEProtocol.BLE_STATE.CONNECTED;

    /// <summary>Reads the first 18 bytes as a packed device message; missing bytes read as 0.</summary>
    public static pm_message_t getMessageFromBytes(byte[] bytes) => pm_message_t.FromBytes(bytes);

    /// <summary>The 18-byte form of a packed device message.</summary>
    public static byte[] getBytesFromMessage(pm_message_t msg) => msg.ToBytes();

    /// <summary>Sends a packed device message in its 18-byte form.</summary>
    public bool sendMessage(pm_message_t msg) => sendPacket(getBytesFromMessage(msg), 0);

    /// <summary>Posts the attitude of an IMU stream payload, then its acceleration.</summary>
    public void imuMsgsFromStreamMsg(pm_imu_stream_t s)
    {
        var att = new ImuAttitudeMessage
        {
            q = new Quaternion(s.quat_x / 1000f, s.quat_y / 1000f, s.quat_z / 1000f, s.quat_w / 1000f),
        };
        var e = NetUtil.calcEulersFromQuat(att.q.W, att.q.X, att.q.Y, att.q.Z);
        att.roll = e.Z;
        att.pitch = e.X;
        att.yaw = e.Y;
        var sensor = new ImuSensorMessage
        {
            acc = new Vector3(s.accel_x / 1000f, s.accel_y / 1000f, s.accel_z / 1000f),
        };
        Post(att);
        Post(sensor);
    }

    public void subscribeToChar(string service, string characteristic)
    {
        var address = device_UUID;
        if (address.Length != 0)
        {
            bleAPI?.SubscribeCharacteristic(address, service, characteristic);
        }
    }

    public void readRssi()
    {
        var address = device_UUID;
        if (address.Length != 0)
        {
            bleAPI?.ReadRSSI(address);
        }
    }

    /// <summary>True once 15 seconds of wall-clock time have passed since the last reset.</summary>
    public bool readyForReconnect() => Engine.WallClock.NowTicks - lastReset > ReconnectTicks;

    /// <summary>Frees the slot without the reset path; a template asks the protocol to forget it.</summary>
    public void Disconnected(string part1)
    {
        if (state == BLEProtocol.BLE_STATE.CONNECTING)
        {
            return;
        }

        if (cloneOnConnect)
        {
            bleProtocol?.forgetConnection(this);
        }

        state = BLEProtocol.BLE_STATE.CONNECTING;
        Log.Info("Disconnected: " + part1);
    }

    private void ResetLink()
    {
        var address = device_UUID;
        if (address.Length != 0 && state != BLEProtocol.BLE_STATE.DISCONNECTING)
        {
            state = BLEProtocol.BLE_STATE.DISCONNECTING;
            NetworkManager.instance.removeConnection(this);
            Log.Info("Disconnect on reset " + address);
            bleAPI?.DisconnectPeripheral(address);
            bleProtocol?.DisconnectCallback(address);
        }
        else
        {
            state = BLEProtocol.BLE_STATE.CONNECTING;
        }

        bleProtocol?.ConnectionStateChange(this);
        lastReset = Engine.WallClock.NowTicks;
        device_UUID = string.Empty;
        _deviceName = string.Empty;
    }

    /// <summary>The settling time is over: an IMU peer gets its set-up packets, the link counts as connected.</summary>
    private void EndSetup()
    {
        // A reset on another thread may have freed the slot meanwhile.
        if (state != BLEProtocol.BLE_STATE.CONNECTION_SETUP)
        {
            return;
        }

        Log.Info("End connect set up");
        if (isGorpIMU)
        {
            Write(getBytesFromMessage(pm_message_t.CalibrateCommand(imu_calibrate_cmds_t.IMU_CAL_CHECK)));
            Write(getBytesFromMessage(pm_message_t.StreamRequest(IMU_STREAM_FREQUENCY, 0)));
        }

        state = BLEProtocol.BLE_STATE.CONNECTED;
        bleProtocol?.ConnectionStateChange(this);
        ready = false;
        Log.Info("Connected");
    }

    private static bool TryReadNumberFromFifth(string? s, out int number)
    {
        number = 0;
        return s is not null && s.Length > 4
            && int.TryParse(s.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    private void GotImuBytes(byte[] inBytes, int count)
    {
        if (count == BangedStreamSize)
        {
            var b = pm_imu_stream_t_banged.FromBytes(inBytes);
            imuMsgsFromStreamMsg(new pm_imu_stream_t
            {
                quat_x = b.quat_x,
                quat_y = b.quat_y,
                quat_z = b.quat_z,
                quat_w = b.quat_w,
                accel_x = b.accel_x,
                accel_y = b.accel_y,
                accel_z = b.accel_z,
            });
            return;
        }

        var msg = pm_message_t.FromBytes(inBytes.AsSpan(0, count));
        switch (msg.message_type)
        {
            case message_types_t.PM_IMU_CAL_CMD:
                if (msg.data.calibrate.calibrate_cmd == imu_calibrate_cmds_t.IMU_CAL_REPORT)
                {
                    Log.Info("imu cal: " + msg.data.calibrate.data.ToString(CultureInfo.InvariantCulture));
                }

                break;
            case message_types_t.PM_BUTTON:
                if (debug)
                {
                    Log.Info("Button message in: " + msg.data.button.button_id.ToString(CultureInfo.InvariantCulture));
                }

                Post(new ButtonMessage
                {
                    buttonId = msg.data.button.button_id,
                    up = msg.data.button.event_id == button_events_t.BUTTON_UP,
                    holdTime = 0,
                });
                break;
            case message_types_t.PM_IMU_STREAM_MSG:
                imuMsgsFromStreamMsg(msg.data.imu_stream);
                break;
            default:
                GotImuText(inBytes, count);
                break;
        }
    }

    private void GotImuText(byte[] inBytes, int count)
    {
        var text = Encoding.UTF8.GetString(inBytes, 0, count);
        var m = PlayMessage.FromText(text);
        if (m is null)
        {
            Log.Info("Failed to convert net text msg " + text + " to play message.");
            return;
        }

        Post(m);
    }

    /// <summary>One write without response to the tx characteristic; false when the slot has no peer.</summary>
    private bool Write(byte[] data)
    {
        var address = device_UUID;
        if (address.Length == 0)
        {
            return false;
        }

        bleAPI?.WriteCharacteristic(address, service_UUID, tx_characteristic_UUID, data, data.Length, false);
        return true;
    }

    private void Post(PlayMessage m) => NetworkManager.instance.msgReceived(this, m);
}
