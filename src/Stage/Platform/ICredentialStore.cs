namespace Stage.Platform;

/// <summary>
/// Secrets such as access tokens, kept encrypted or in the OS secret store. Key names are 1 to 128
/// characters of letters, digits, '.', '_' and '-', not starting with '-'. Calls may block on disk
/// or on the OS store; prefer calling them off the main thread in interactive flows.
/// </summary>
public interface ICredentialStore
{
    /// <summary>The secret stored under <paramref name="key"/>, or null when there is none or it cannot be read (a warning is logged).</summary>
    string? Get(string key);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; throws <see cref="CredentialStoreException"/> when it cannot be stored.</summary>
    void Set(string key, string value);

    /// <summary>Removes <paramref name="key"/>; nothing happens when it is absent. Throws <see cref="CredentialStoreException"/> when the store cannot be written.</summary>
    void Delete(string key);
}

/// <summary>A credential could not be written. The message never contains the secret.</summary>
public sealed class CredentialStoreException(string message, Exception? inner = null) : Exception(message, inner);

internal static class CredentialKeys
{
    public const int MaxLength = 128;

    // Names end up as arguments of the OS store's command; keeping them plain means no name can read as an option.
    public static void Validate(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length is 0 or > MaxLength || key[0] == '-' || !key.All(IsAllowed))
            throw new ArgumentException($"'{key}' is not a valid credential name (1-{MaxLength} of A-Z a-z 0-9 . _ -, not starting with '-').", nameof(key));
    }

    private static bool IsAllowed(char c) => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-';
}
