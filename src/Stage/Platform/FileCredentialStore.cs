/*
 * Holds the encrypted blobs in memory and rewrites the whole data file when Set or Delete changes
 * them. The constructor reads the key file first, derives two keys from it and then loads the
 * entries; without a usable key file, the first Set makes one. Get, Set and Delete check the name,
 * take the single lock and find entries by keyed hash, and the private helpers rely on that lock
 * being held. When a save fails, Set and Delete undo their change in memory, so later reads don't
 * show something that was never stored.
 */
using System.Security.Cryptography;
using System.Text;

namespace Stage.Platform;

/// <summary>
/// Credentials encrypted with AES-GCM in <c>credentials.dat</c>, with the 256-bit key in
/// <c>credentials.key</c> (owner-only on Unix). Each value has its own random nonce and is bound to its
/// key name, and names are stored only as keyed hashes, so the file shows neither. A damaged or
/// tampered file is set aside as <c>.bad</c> with a warning and the store behaves as empty.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    public const string FileName = "credentials.dat";
    public const string KeyFileName = "credentials.key";

    /// <summary>
    /// A blob is nonce, then tag, then ciphertext, so a 5-byte value takes 12 + 16 + 5 = 33 bytes.
    /// Changing a size makes existing files unreadable.
    /// </summary>
    private const int KeyBytes = 32, NonceBytes = 12, TagBytes = 16;
    private const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly object _lock = new();
    private readonly Action<string>? _warn;
    private readonly Dictionary<string, byte[]> _entries = new(StringComparer.Ordinal);
    /// <summary>
    /// Names already reported as damaged, so repeated reads warn once; Set removes the name so that
    /// a later failure is reported again.
    /// </summary>
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Both stay null until a master key is read or created, and DeriveKeys sets them together, so
    /// testing either one is enough.
    /// </summary>
    private byte[]? _valueKey, _idKey;

    /// <summary>Opens the store in <paramref name="folder"/>; nothing is created until the first <see cref="Set"/>.</summary>
    public FileCredentialStore(string folder, Action<string>? warn = null)
    {
        FilePath = Path.Join(folder, FileName);
        KeyFilePath = Path.Join(folder, KeyFileName);
        _warn = warn;
        lock (_lock) Load();
    }

    public string FilePath { get; }

    public string KeyFilePath { get; }

    public string? Get(string key)
    {
        CredentialKeys.Validate(key);
        lock (_lock)
        {
            // The null test comes first because Id cannot hash a name without its key.
            if (_valueKey is null || !_entries.TryGetValue(Id(key), out var blob)) return null;
            var value = Decrypt(blob, key);
            if (value is null && _warned.Add(key))
                _warn?.Invoke($"Stored credential '{key}' failed its integrity check (tampered or damaged) and is ignored.");
            return value;
        }
    }

    public void Set(string key, string value)
    {
        CredentialKeys.Validate(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_lock)
        {
            EnsureKey();
            var id = Id(key);
            // Kept for the rollback below: a failed save removes a new entry again, or gives a
            // replaced one its old blob back.
            var previous = _entries.GetValueOrDefault(id);
            _entries[id] = Encrypt(value, key);
            _warned.Remove(key);
            if (!TrySave(out var error))
            {
                if (previous is null) _entries.Remove(id);
                else _entries[id] = previous;
                throw new CredentialStoreException($"Credential '{key}' could not be saved: {error}");
            }
        }
    }

    public void Delete(string key)
    {
        CredentialKeys.Validate(key);
        lock (_lock)
        {
            // Entries are loaded only after a master key was read, so without keys the table is
            // empty and there is nothing to delete.
            if (_idKey is null) return;
            var id = Id(key);
            if (!_entries.Remove(id, out var previous)) return;
            if (!TrySave(out var error))
            {
                _entries[id] = previous;
                throw new CredentialStoreException($"Credential '{key}' could not be deleted: {error}");
            }
        }
    }

    private void Load()
    {
        var master = ReadKeyFile();
        if (master is not null) DeriveKeys(master);
        if (!File.Exists(FilePath)) return;
        // Without the master key the blobs can't be decrypted or their names matched, so the file
        // is moved away before a later Set saves under a new key.
        if (master is null)
        {
            SetAside(FilePath, "its key is missing");
            return;
        }
        try
        {
            CredentialsFile.Read(AtomicFile.ReadAll(FilePath, MaxFileBytes), _entries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Read may have added entries before it failed; dropping them keeps a damaged file
            // from being half loaded.
            _entries.Clear();
            SetAside(FilePath, e.Message);
        }
    }

    private byte[]? ReadKeyFile()
    {
        if (!File.Exists(KeyFilePath)) return null;
        try
        {
            // The size limit is the key length itself: 33 bytes make ReadAll throw, while 31 are
            // returned and fail the length test. Both ways the file is set aside and null is
            // returned.
            var bytes = AtomicFile.ReadAll(KeyFilePath, KeyBytes);
            if (bytes.Length == KeyBytes) return bytes;
            SetAside(KeyFilePath, "it has the wrong length");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            SetAside(KeyFilePath, e.Message);
        }
        return null;
    }

    private void SetAside(string path, string reason)
    {
        var movedTo = AtomicFile.SetAside(path);
        var kept = movedTo is null ? "it could not be moved and will be replaced on the next save" : $"it was kept as '{movedTo}'";
        _warn?.Invoke($"Credential file '{path}' could not be used ({reason}); {kept}, and stored credentials start empty.");
    }

    /// <summary>
    /// Has to run before Id and Encrypt in Set, since both use the derived keys without a null
    /// check. Once keys exist it does nothing.
    /// </summary>
    private void EnsureKey()
    {
        if (_valueKey is not null) return;
        var master = RandomNumberGenerator.GetBytes(KeyBytes);
        try
        {
            // Created owner-only from the start; if another instance won the race, use its key.
            if (!AtomicFile.Write(KeyFilePath, master, overwrite: false))
                master = ReadKeyFile() ?? throw new CredentialStoreException("The credential key file could not be read.");
        }
        catch (IOException e)
        {
            throw new CredentialStoreException($"The credential key could not be created: {e.Message}", e);
        }
        DeriveKeys(master);
    }

    /// <summary>
    /// Derives separate keys for values and names from one master key, told apart by their info
    /// labels. Changing a label makes saved entries unreachable. The caller's array is wiped at the
    /// end, so it must not be used afterwards.
    /// </summary>
    private void DeriveKeys(byte[] master)
    {
        _valueKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, master, KeyBytes, info: "stage credential values"u8.ToArray());
        _idKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, master, KeyBytes, info: "stage credential names"u8.ToArray());
        CryptographicOperations.ZeroMemory(master);
    }

    /// <summary>
    /// The same name and key give the same 64 hex characters, which lets an entry be found again
    /// without storing its name.
    /// </summary>
    private string Id(string key) => Convert.ToHexStringLower(HMACSHA256.HashData(_idKey!, Encoding.UTF8.GetBytes(key)));

    private byte[] Encrypt(string value, string key)
    {
        var plain = Encoding.UTF8.GetBytes(value);
        var blob = new byte[NonceBytes + TagBytes + plain.Length];
        var nonce = blob.AsSpan(0, NonceBytes);
        // Drawn anew for each call, even for an unchanged value, because AES-GCM loses its
        // protection when a nonce repeats under one key.
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(_valueKey!, TagBytes);
        // The key name is passed as associated data: it isn't stored in the blob but is covered by
        // the tag, so a blob copied to another entry fails to decrypt.
        aes.Encrypt(nonce, plain, blob.AsSpan(NonceBytes + TagBytes), blob.AsSpan(NonceBytes, TagBytes), Encoding.UTF8.GetBytes(key));
        CryptographicOperations.ZeroMemory(plain);
        return blob;
    }

    private string? Decrypt(byte[] blob, string key)
    {
        // An encrypted empty string is exactly 28 bytes; anything shorter has no room for nonce
        // and tag, and slicing it would throw.
        if (blob.Length < NonceBytes + TagBytes) return null;
        var plain = new byte[blob.Length - NonceBytes - TagBytes];
        try
        {
            using var aes = new AesGcm(_valueKey!, TagBytes);
            aes.Decrypt(blob.AsSpan(0, NonceBytes), blob.AsSpan(NonceBytes + TagBytes), blob.AsSpan(NonceBytes, TagBytes), plain, Encoding.UTF8.GetBytes(key));
            return Encoding.UTF8.GetString(plain);
        }
        catch (AuthenticationTagMismatchException)
        {
            return null;
        }
        finally
        {
            // The returned string is already built when this runs, so clearing the buffer doesn't
            // affect the result.
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    /// <summary>
    /// Catching IOException also covers denied access, which AtomicFile.Write rethrows as that
    /// type. On false the caller must roll back its change to the table.
    /// </summary>
    private bool TrySave(out string error)
    {
        try
        {
            AtomicFile.Write(FilePath, CredentialsFile.Write(_entries));
            error = "";
            return true;
        }
        catch (IOException e)
        {
            error = e.Message;
            return false;
        }
    }
}
