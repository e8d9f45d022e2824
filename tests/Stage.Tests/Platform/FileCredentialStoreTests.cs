/*
 * Checks the file-based credential store: values last from one instance to the next, no clear text
 * reaches the disk, and damaged or altered data is reported and not returned. The store keeps a
 * JSON file of entries under hashed names and a separate key file, both in a TempFolder made for
 * the test. Tests write through one instance, in some cases change the files with the helpers at
 * the end of the class, and then open a new instance so that the result has to come from disk.
 */
using System.Text;
using System.Text.Json.Nodes;
using Stage.Platform;

namespace Stage.Tests.Platform;

public class FileCredentialStoreTests
{
    private const string Key = "cloud.refresh_token";
    private const string Secret = "RecognisableSecret-4f2a9c";

    [Fact]
    public void Stored_files_hold_no_clear_text()
    {
        using var temp = new TempFolder();
        new FileCredentialStore(temp.Path).Set(Key, Secret);

        foreach (var name in new[] { FileCredentialStore.FileName, FileCredentialStore.KeyFileName })
        {
            // Latin1 turns each byte into one character, so binary content always decodes and
            // ASCII text in it would be found.
            var text = Encoding.Latin1.GetString(File.ReadAllBytes(temp.File(name)));
            Assert.DoesNotContain(Secret, text);
            Assert.DoesNotContain(Key, text);
            // Catches a value that was merely encoded and not encrypted.
            Assert.DoesNotContain(Convert.ToBase64String(Encoding.UTF8.GetBytes(Secret)), text);
        }
    }

    [Fact]
    public void Round_trip_across_instances()
    {
        using var temp = new TempFolder();
        var first = new FileCredentialStore(temp.Path);
        first.Set(Key, Secret);
        first.Set("other", "ünïcode ✓");
        // An empty value counts as stored: it reads back as "", while a key never set gives null.
        first.Set("empty", "");
        first.Set("other", "replaced");

        var second = new FileCredentialStore(temp.Path);
        Assert.Equal(Secret, second.Get(Key));
        Assert.Equal("replaced", second.Get("other"));
        Assert.Equal("", second.Get("empty"));
        Assert.Null(second.Get("never-set"));

        second.Delete(Key);
        // Deleting an unknown key does nothing and does not throw.
        second.Delete("never-set");
        Assert.Null(new FileCredentialStore(temp.Path).Get(Key));
        Assert.Equal("replaced", new FileCredentialStore(temp.Path).Get("other"));
        // Only the store and its key remain: no temporary files.
        Assert.Equal([FileCredentialStore.FileName, FileCredentialStore.KeyFileName], temp.FileNames());
    }

    [Fact]
    public void Each_write_uses_a_fresh_nonce()
    {
        using var temp = new TempFolder();
        var store = new FileCredentialStore(temp.Path);
        store.Set(Key, Secret);
        // Only one entry exists so far, so Single finds it without knowing its hashed name.
        var before = Entries(temp).Single().Value!.GetValue<string>();
        store.Set("x", "y");
        store.Set(Key, Secret);

        // Key and value are the same as before, so an equal blob would mean that the nonce was
        // used again.
        Assert.NotEqual(before, Entries(temp)[Id(temp, Key)]!.GetValue<string>());
    }

    [Fact]
    public void Key_file_is_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        new FileCredentialStore(temp.Path).Set(Key, Secret);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(temp.File(FileCredentialStore.KeyFileName)));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(temp.File(FileCredentialStore.FileName)));
    }

    public enum Tamper { FlipCiphertextBit, FlipTagBit, SwapEntries, Truncate }

    [Theory]
    [InlineData(Tamper.FlipCiphertextBit)]
    [InlineData(Tamper.FlipTagBit)]
    [InlineData(Tamper.SwapEntries)]
    [InlineData(Tamper.Truncate)]
    public void Tampered_entry_reads_as_absent_with_one_warning(Tamper tamper)
    {
        using var temp = new TempFolder();
        var writer = new FileCredentialStore(temp.Path);
        writer.Set(Key, Secret);
        writer.Set("other", "other-secret");
        var entries = Entries(temp);
        var (id, otherId) = (Id(temp, Key), Id(temp, "other"));
        // In the decoded blob, byte 12 belongs to the tag and the last byte to the ciphertext,
        // which the cases below rely on.
        var blob = Convert.FromBase64String(entries[id]!.GetValue<string>());
        switch (tamper)
        {
            case Tamper.FlipCiphertextBit: blob[^1] ^= 1; break;
            case Tamper.FlipTagBit: blob[12] ^= 0x80; break;
            // Ten bytes end before the tag begins, so the reader must cope with a blob too short
            // to split.
            case Tamper.Truncate: blob = blob[..10]; break;
            // The blob is intact but was written for "other". It must be refused under Key, so an
            // entry is bound to the name it was saved under.
            case Tamper.SwapEntries: blob = Convert.FromBase64String(entries[otherId]!.GetValue<string>()); break;
        }
        entries[id] = Convert.ToBase64String(blob);
        WriteEntries(temp, entries);
        var warnings = new Warnings();

        var store = new FileCredentialStore(temp.Path, warnings.Add);

        Assert.Null(store.Get(Key));
        // The second read must again give null but add no second warning.
        Assert.Null(store.Get(Key));
        Assert.Single(warnings.Lines);
        Assert.Contains(Key, warnings.Lines[0]);
        Assert.DoesNotContain(Secret, warnings.Lines[0]);
        if (tamper != Tamper.SwapEntries) Assert.Equal("other-secret", store.Get("other"));
        // A bad entry does not block its name: Set replaces it, and a new instance can read the
        // result.
        store.Set(Key, "fresh");
        Assert.Equal("fresh", new FileCredentialStore(temp.Path).Get(Key));
    }

    /// <summary>
    /// The rows are a file that is not JSON, valid JSON with an entry that is not Base64, and an
    /// unusable key file. In each case the damaged file is kept under .bad and the store can be
    /// written again.
    /// </summary>
    [Theory]
    [InlineData(FileCredentialStore.FileName, "not json at all")]
    [InlineData(FileCredentialStore.FileName, """{"version":1,"entries":{"ab":"%%%"}}""")]
    [InlineData(FileCredentialStore.KeyFileName, "short")]
    public void Damaged_file_is_kept_aside_and_store_starts_empty(string damaged, string content)
    {
        using var temp = new TempFolder();
        new FileCredentialStore(temp.Path).Set(Key, Secret);
        File.WriteAllText(temp.File(damaged), content);
        var warnings = new Warnings();

        var store = new FileCredentialStore(temp.Path, warnings.Add);

        Assert.Null(store.Get(Key));
        // At least one warning is required; the number may differ between the kinds of damage.
        Assert.NotEmpty(warnings.Lines);
        Assert.Equal(content, File.ReadAllText(temp.File(damaged + ".bad")));
        store.Set(Key, "again");
        Assert.Equal("again", new FileCredentialStore(temp.Path).Get(Key));
    }

    /// <summary>
    /// Names are checked on reading as well as on writing. Dots and underscores are allowed, as in
    /// cloud.refresh_token, but letters outside ASCII are not.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("-starts-with-dash")]
    [InlineData("has space")]
    [InlineData("semi;colon")]
    [InlineData("ünicode")]
    public void Bad_key_names_are_refused(string key)
    {
        using var temp = new TempFolder();
        var store = new FileCredentialStore(temp.Path);
        Assert.Throws<ArgumentException>(() => store.Set(key, "v"));
        Assert.Throws<ArgumentException>(() => store.Get(key));
    }

    [Fact]
    public void Unwritable_folder_gives_a_store_error_without_the_secret()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("blocked"), "a file where the folder should be");
        var store = new FileCredentialStore(temp.File("blocked"));

        // Set has to report the failure, or the caller would believe the secret was saved.
        var e = Assert.Throws<CredentialStoreException>(() => store.Set(Key, Secret));
        Assert.DoesNotContain(Secret, e.Message);
        // The failed value must not linger in memory and be returned as if it were stored.
        Assert.Null(store.Get(Key));
    }

    /// <summary>
    /// Reads the file again on each call. Property names are the hashed ids, and values are Base64
    /// blobs.
    /// </summary>
    private static JsonObject Entries(TempFolder temp) =>
        JsonNode.Parse(File.ReadAllText(temp.File(FileCredentialStore.FileName)))!["entries"]!.AsObject();

    /// <summary>
    /// The clone is needed because a JsonNode can have only one parent, and these entries still
    /// belong to the document they were parsed from.
    /// </summary>
    private static void WriteEntries(TempFolder temp, JsonObject entries) =>
        File.WriteAllText(temp.File(FileCredentialStore.FileName), new JsonObject { ["version"] = 1, ["entries"] = entries.DeepClone() }.ToJsonString());

    // Finds which hashed entry belongs to a name by deleting it from a copy of the folder.
    private static string Id(TempFolder temp, string key)
    {
        // Deleting in a copy leaves the caller's entries in place. The key file is copied as well,
        // so the copy opens as the same store.
        using var copy = new TempFolder();
        foreach (var name in temp.FileNames()) File.Copy(temp.File(name), copy.File(name));
        var all = Entries(copy).Select(p => p.Key).ToHashSet();
        new FileCredentialStore(copy.Path).Delete(key);
        // What remains is the id that Delete removed: {A, B} without {B} leaves A. If the key was
        // never stored, nothing remains and Single throws.
        all.ExceptWith(Entries(copy).Select(p => p.Key));
        return all.Single();
    }
}
