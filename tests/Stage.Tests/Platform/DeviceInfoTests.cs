/*
 * Checks that DeviceInfo gives one lasting identifier per data folder and builds the device model
 * text. Without a credential store the identifier lives in a file in that folder. With a store it
 * moves there and the file is removed, but if the store refuses the write, the file is used
 * instead. Tests open further instances on the same folder to show that the value is read back
 * from disk and not made again.
 */
using System.Runtime.InteropServices;
using Stage.Platform;

namespace Stage.Tests.Platform;

public class DeviceInfoTests
{
    [Fact]
    public void Identifier_is_made_once_and_shared_by_instances()
    {
        using var temp = new TempFolder();
        var id = new DeviceInfo(temp.Path).DeviceIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, new DeviceInfo(temp.Path).DeviceIdentifier);
        Assert.Equal(id, File.ReadAllText(temp.File(DeviceInfo.IdFileName)));
        // The identifier file is all that is left, so the write leaves no temporary file behind.
        Assert.Equal([DeviceInfo.IdFileName], temp.FileNames());

        using var other = new TempFolder();
        // A second folder on the same machine gets another value, so the identifier does not
        // depend on the machine alone.
        Assert.NotEqual(id, new DeviceInfo(other.Path).DeviceIdentifier);
    }

    /// <summary>
    /// The second row has 32 hex digits but in upper case, and only lower case is accepted. The old
    /// content is kept under .bad, and the new identifier is saved for later instances.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("not an id")]
    public void Damaged_id_file_is_kept_aside_and_replaced(string content)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File(DeviceInfo.IdFileName), content);
        var warnings = new Warnings();

        var id = new DeviceInfo(temp.Path, warnings.Add).DeviceIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Single(warnings.Lines);
        Assert.Equal(content, File.ReadAllText(temp.File(DeviceInfo.IdFileName + ".bad")));
        Assert.Equal(id, new DeviceInfo(temp.Path).DeviceIdentifier);
    }

    [Fact]
    public void Unwritable_folder_still_gives_an_identifier()
    {
        using var temp = new TempFolder();
        // With a file in the folder's place nothing can be saved, yet the caller still gets an
        // identifier and one warning.
        File.WriteAllText(temp.File("blocked"), "a file where the folder should be");
        var warnings = new Warnings();

        Assert.Matches("^[0-9a-f]{32}$", new DeviceInfo(temp.File("blocked"), warnings.Add).DeviceIdentifier);
        Assert.Single(warnings.Lines);
    }

    [Fact]
    public void Identifier_moves_from_an_old_file_into_the_protected_store_and_stays_there()
    {
        using var temp = new TempFolder();
        var old = new DeviceInfo(temp.Path).DeviceIdentifier;
        var store = new FileCredentialStore(temp.Path);

        // The store is still empty, so the value must be taken from the old file and not newly
        // made.
        Assert.Equal(old, new DeviceInfo(temp.Path, store).DeviceIdentifier);
        Assert.False(File.Exists(temp.File(DeviceInfo.IdFileName)));
        Assert.Equal(old, new DeviceInfo(temp.Path, new FileCredentialStore(temp.Path)).DeviceIdentifier);
        // The store's own files lie in this folder too, so this also shows that they do not hold
        // the identifier in clear text.
        Assert.DoesNotContain(temp.FileNames(), name => File.ReadAllText(temp.File(name)).Contains(old, StringComparison.Ordinal));
    }

    [Fact]
    public void Identifier_falls_back_to_an_owner_only_file_while_the_store_cannot_keep_it()
    {
        using var temp = new TempFolder();
        var warnings = new Warnings();

        var id = new DeviceInfo(temp.Path, new RefusingStore(), warnings.Add).DeviceIdentifier;

        Assert.Equal(id, File.ReadAllText(temp.File(DeviceInfo.IdFileName)));
        Assert.Single(warnings.Lines);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(temp.File(DeviceInfo.IdFileName)));
    }

    /// <summary>
    /// Looks empty on reading and fails on writing, as a locked store would: Get gives null, so
    /// DeviceInfo tries to save an identifier and meets the exception from Set.
    /// </summary>
    private sealed class RefusingStore : ICredentialStore
    {
        public string? Get(string key) => null;
        public void Set(string key, string value) => throw new CredentialStoreException("locked");
        public void Delete(string key) { }
    }

    /// <summary>
    /// BuildModel gets both values as arguments, so the rows do not depend on the machine running
    /// them.
    /// </summary>
    [Theory]
    [InlineData(HostOs.Linux, Architecture.X64, "Desktop Linux X64")]
    [InlineData(HostOs.MacOS, Architecture.Arm64, "Desktop macOS Arm64")]
    [InlineData(HostOs.Windows, Architecture.X86, "Desktop Windows X86")]
    public void Model_names_os_and_architecture(HostOs os, Architecture arch, string expected)
    {
        Assert.Equal(expected, DeviceInfo.BuildModel(os, arch));
    }
}
