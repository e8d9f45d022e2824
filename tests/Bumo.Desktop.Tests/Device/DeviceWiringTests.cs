/*
 * Checks which Bluetooth central DeviceWiring.Install leaves on the engine for the virtual, auto
 * and bluez modes, and which pad it returns. The last argument is a factory for the BlueZ central,
 * so each test decides whether there is an adapter: it returns the second simulated central,
 * returns null, or throws. The final test runs the whole program in bluez mode instead of calling
 * Install.
 */
using Stage.Ble;
using Stage.Hosts;
using Stage.Templates;

namespace Bumo.Desktop.Tests.Device;

public sealed class DeviceWiringTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    // A second radio stands in for BlueZ: what matters is which centrals the engine gets.
    private readonly SimulatedCentral _bluez;

    public DeviceWiringTests() => _bluez = new SimulatedCentral(new SimulatedAir(_host.Engine));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Virtual_is_the_simulated_air_with_the_pad_and_never_asks_for_BlueZ()
    {
        // The factory throws, so the test fails if this mode so much as asks for BlueZ.
        var pad = DeviceWiring.Install(_host, "virtual", _ => throw new InvalidOperationException("BlueZ asked for"));
        var central = Assert.IsType<SimulatedCentral>(_host.Engine.Bluetooth);
        Assert.Same(pad, Assert.Single(central.Air.Peripherals));
    }

    [Fact]
    public void Auto_combines_the_virtual_pad_and_BlueZ_when_there_is_an_adapter()
    {
        var pad = DeviceWiring.Install(_host, "auto", _ => _bluez);
        var composite = Assert.IsType<CompositeCentral>(_host.Engine.Bluetooth);
        Assert.Equal(2, composite.Centrals.Count);
        // Order matters here: the simulated central comes first in the composite, the BlueZ one
        // second.
        Assert.Same(pad, Assert.Single(Assert.IsType<SimulatedCentral>(composite.Centrals[0]).Air.Peripherals));
        Assert.Same(_bluez, composite.Centrals[1]);
    }

    [Fact]
    public void Auto_without_BlueZ_keeps_the_virtual_pad_alone()
    {
        Assert.NotNull(DeviceWiring.Install(_host, "auto", _ => null));
        Assert.IsType<SimulatedCentral>(_host.Engine.Bluetooth);
    }

    [Fact]
    public void Bluez_is_BlueZ_alone_or_no_central_at_all()
    {
        // A null return means no virtual pad was installed, not that wiring failed; the central is
        // checked separately.
        Assert.Null(DeviceWiring.Install(_host, "bluez", _ => _bluez));
        Assert.Same(_bluez, _host.Engine.Bluetooth);

        Assert.Null(DeviceWiring.Install(_host, "bluez", _ => null));
        Assert.Null(_host.Engine.Bluetooth);
    }

    [Fact]
    public void The_program_runs_with_bluez_asked_for_on_a_machine_without_it()
    {
        var data = Directory.CreateTempSubdirectory("bumo-device-").FullName;
        try
        {
            var fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Assets");
            var output = new StringWriter();
            var error = new StringWriter();
            var code = DesktopApp.Run(["--headless", "--data-dir", data, "--assets", fixtures, "--device", "bluez", "--quit-after", "0.5"],
                output, error, host => host.Assets.Registry.RegisterAssembly(typeof(Tally).Assembly));
            Assert.True(code == 0, error.ToString());
            // The message is expected, exactly once, only where the system bus socket is absent;
            // elsewhere the exit code alone is checked.
            if (!File.Exists("/var/run/dbus/system_bus_socket"))
                Assert.Single(output.ToString().Split('\n'), l => l.Contains("the BlueZ central is not available: no D-Bus system bus", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
