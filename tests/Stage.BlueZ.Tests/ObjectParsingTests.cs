/*
 * Checks how BlueZ object paths and property maps become devices, services and characteristics,
 * and how BlueZObjectTree keeps them. The parsing tests feed hand-made maps to BlueZPath and
 * BlueZObjects, where unusable input gives null and not an exception. The tree test loads a
 * FakeBus snapshot with Reset, then applies Update and Remove as changes would arrive.
 */
namespace Stage.BlueZ.Tests;

public class ObjectParsingTests
{
    /// <summary>
    /// Wraps the properties of one interface in the shape BlueZ uses for an object: interface name
    /// first, then property name.
    /// </summary>
    private static InterfaceMap Map(string iface, Dictionary<string, object> p) =>
        new Dictionary<string, IReadOnlyDictionary<string, object>> { [iface] = p };

    /// <summary>
    /// An address needs six pairs of hex digits in the last path segment and comes back in upper
    /// case, so 5a turns into 5A. Five pairs, GG and the path of a child object give null. The last
    /// case has no slash and one digit too many.
    /// </summary>
    [Theory]
    [InlineData("/org/bluez/hci0/dev_C0_11_22_33_44_55", "C0:11:22:33:44:55")]
    [InlineData("/org/bluez/hci1/dev_c0_11_22_33_44_5a", "C0:11:22:33:44:5A")]
    [InlineData("/org/bluez/hci0", null)]
    [InlineData("/org/bluez/hci0/dev_C0_11_22_33_44", null)]
    [InlineData("/org/bluez/hci0/dev_C0_11_22_33_44_GG", null)]
    [InlineData("/org/bluez/hci0/dev_C0_11_22_33_44_55/service0010", null)]
    [InlineData("dev_C0_11_22_33_44_555", null)]
    public void Device_addresses_are_read_from_paths(string path, string? address) =>
        Assert.Equal(address, BlueZPath.DeviceAddress(path));

    [Fact]
    public void A_device_is_read_from_its_properties_and_falls_back_to_its_path()
    {
        const string path = "/org/bluez/hci0/dev_C0_11_22_33_44_55";
        var full = BlueZObjects.Device(path, Map("org.bluez.Device1", new()
        {
            ["Address"] = "C0:11:22:33:44:55", ["Name"] = "Bumo Pad", ["UUIDs"] = new object[] { "a", 7, "b" },
            ["Connected"] = true, ["ServicesResolved"] = "yes",
        }))!;
        // ServicesResolved holds the text "yes" and not a bool, so it reads as false. The number 7
        // among the UUIDs is skipped without losing its neighbours.
        Assert.Equal(("C0:11:22:33:44:55", "Bumo Pad", true, false), (full.Address, full.Name, full.Connected, full.ServicesResolved));
        Assert.Equal(["a", "b"], full.Uuids);

        // Mistyped or blank values read as absent; the address comes from the path.
        var odd = BlueZObjects.Device(path, Map("org.bluez.Device1", new() { ["Address"] = 42, ["Name"] = "  ", ["UUIDs"] = 3 }))!;
        Assert.Equal(("C0:11:22:33:44:55", null), (odd.Address, odd.Name));
        Assert.Empty(odd.Uuids);

        // With neither an Address property nor an address in the path there is no device. The next
        // case has a good path but the wrong interface, which is refused as well.
        Assert.Null(BlueZObjects.Device("/org/bluez/hci0/thing", Map("org.bluez.Device1", new())));
        Assert.Null(BlueZObjects.Device(path, Map("org.bluez.Adapter1", new())));
    }

    [Fact]
    public void Gatt_objects_need_a_uuid_and_default_to_their_parent()
    {
        const string service = "/org/bluez/hci0/dev_C0_11_22_33_44_55/service0010";
        // The map has no Device property, so the owner is the service path without its last
        // segment.
        Assert.Equal("/org/bluez/hci0/dev_C0_11_22_33_44_55",
            BlueZObjects.Service(service, Map("org.bluez.GattService1", new() { ["UUID"] = "180f" }))!.Device);
        Assert.Null(BlueZObjects.Service(service, Map("org.bluez.GattService1", new() { ["UUID"] = new byte[] { 1 } })));

        // Flags come as a string array here, while the UUIDs above came as an object array; both
        // forms have to be read.
        var c = BlueZObjects.Characteristic(service + "/char0011",
            Map("org.bluez.GattCharacteristic1", new() { ["UUID"] = "2a19", ["Flags"] = new[] { "read", "notify" } }))!;
        Assert.Equal(service, c.Service);
        Assert.True(c.Has("notify"));
        Assert.False(c.Has("write"));
    }

    [Fact]
    public async Task The_tree_lists_a_devices_gatt_table_in_handle_order_and_follows_changes()
    {
        var bus = new FakeBus();
        var device = bus.AddDevice("C0:11:22:33:44:55", "Pad");
        // Handle 0x1c is added before 0x10, so the order expected below can only come from
        // sorting.
        bus.AddService(device, 0x1c, "second", ("s2c1", ["read"]));
        bus.AddService(device, 0x10, "first", ("s1c1", ["read"]), ("s1c2", ["notify"]));
        var other = bus.AddDevice("C0:11:22:33:44:66", "Other");
        bus.AddService(other, 0x10, "foreign", ("x", ["read"]));
        var tree = new BlueZObjectTree();
        tree.Reset(await bus.GetManagedObjectsAsync());

        var gatt = tree.GattOf(device);
        // The other device also has a service at 0x10, which must not turn up in this table.
        Assert.Equal(["first", "second"], gatt.Select(g => g.Service.Uuid));
        Assert.Equal(["s1c1", "s1c2"], gatt[0].Characteristics.Select(c => c.Uuid));
        Assert.Equal(device, tree.FindDevice("c0:11:22:33:44:55")!.Path);

        // The last argument lists properties that lost their value: Connected is set and Name
        // becomes null in one update. The result tells whether the object is known, hence false
        // for the path below.
        Assert.True(tree.Update(device, "org.bluez.Device1", new Dictionary<string, object> { ["Connected"] = true }, ["Name"]));
        Assert.Equal((true, null), (tree.Device(device)!.Connected, tree.Device(device)!.Name));
        Assert.False(tree.Update(device + "/nothing", "org.bluez.Device1", new Dictionary<string, object>(), []));

        tree.Remove(other, ["org.bluez.Device1"]);
        Assert.Null(tree.FindDevice("C0:11:22:33:44:66"));
    }
}
