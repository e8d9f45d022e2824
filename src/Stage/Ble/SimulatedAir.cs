namespace Stage.Ble;

/// <summary>
/// An in-process radio shared by simulated centrals and virtual peripherals. Every message over
/// it is delivered through the engine scheduler after <see cref="Latency"/>, so runs depend on the
/// engine clock only and messages sent in order arrive in order. Main thread only.
/// </summary>
public sealed class SimulatedAir
{
    private readonly List<VirtualPeripheral> _peripherals = new();
    private readonly Random _random;
    private double _latency = 0.01;
    private double _advertisingInterval = 1.0;

    /// <summary>Binds the air to <paramref name="engine"/> (default: the current one); <paramref name="seed"/> fixes generated addresses.</summary>
    public SimulatedAir(Engine? engine = null, int seed = 1)
    {
        Engine = engine ?? Engine.Current;
        _random = new Random(seed);
    }

    public Engine Engine { get; }

    /// <summary>One-way delay of every message, in seconds of unscaled engine time (0 or more); a change applies to messages sent afterwards.</summary>
    public double Latency
    {
        get => _latency;
        set => _latency = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Latency must be 0 or more seconds.");
    }

    /// <summary>Seconds (more than 0) between two advertisements of a peripheral, as seen by a running scan.</summary>
    public double AdvertisingInterval
    {
        get => _advertisingInterval;
        set => _advertisingInterval = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The advertising interval must be more than 0 seconds.");
    }

    /// <summary>When false, centrals of this air fail to initialize, as with the radio switched off.</summary>
    public bool PoweredOn { get; set; } = true;

    public IReadOnlyList<VirtualPeripheral> Peripherals => _peripherals;

    /// <summary>
    /// Puts <paramref name="peripheral"/> in range and returns it; one without an address gets a
    /// random-looking one. Throws when it already is in an air or its address is taken.
    /// </summary>
    public T Add<T>(T peripheral) where T : VirtualPeripheral
    {
        if (peripheral.Air is not null) throw new InvalidOperationException($"{peripheral.Name} already is in an air.");
        if (peripheral.Address.Length == 0) peripheral.Address = NewAddress();
        if (Find(peripheral.Address) is not null)
            throw new InvalidOperationException($"Address {peripheral.Address} is already taken.");
        _peripherals.Add(peripheral);
        peripheral.Air = this;
        return peripheral;
    }

    /// <summary>Takes <paramref name="peripheral"/> out of range: its links drop and scans no longer find it.</summary>
    public void Remove(VirtualPeripheral peripheral)
    {
        if (!_peripherals.Remove(peripheral)) return;
        peripheral.DropConnection();
        peripheral.Air = null;
    }

    internal VirtualPeripheral? Find(string? address) =>
        address is null ? null : _peripherals.Find(p => string.Equals(p.Address, address, StringComparison.OrdinalIgnoreCase));

    internal void After(double delaySeconds, Action action) => Engine.Scheduler.After(delaySeconds, action);

    internal void Send(Action action) => After(Latency, action);

    // A message the sender made at an earlier moment of this frame arrives one latency after that moment.
    internal void SendFrom(double sentAt, Action action) => Engine.Scheduler.At(sentAt + Latency, action);

    private string NewAddress()
    {
        while (true)
        {
            var bytes = new byte[6];
            _random.NextBytes(bytes);
            bytes[0] |= 0xC0; // the two top bits mark a random static address
            var address = string.Join(":", bytes.Select(b => b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture)));
            if (Find(address) is null) return address;
        }
    }
}
