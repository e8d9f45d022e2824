using Stage.Platform;

namespace OrvFramework;

/// <summary>
/// The remembered phone number and password under <see cref="CommonConst.Mobile"/> and
/// <see cref="CommonConst.Pwd"/>, kept in the platform's protected credential store (never in the
/// plain settings). Store failures are logged without the secret and reported as false or null.
/// </summary>
public sealed class SavedCredentials
{
    private readonly ICredentialStore _store;

    public SavedCredentials(ICredentialStore store) => _store = store;

    /// <summary>The remembered phone number, or null.</summary>
    public string? Mobile => Read(CommonConst.Mobile);

    /// <summary>The remembered password, or null.</summary>
    public string? Pwd => Read(CommonConst.Pwd);

    /// <summary>True when both the phone number and the password are remembered.</summary>
    public bool HasBoth => !string.IsNullOrEmpty(Mobile) && !string.IsNullOrEmpty(Pwd);

    /// <summary>Remembers both; false (logged) when the store cannot keep them.</summary>
    public bool Save(string mobile, string pwd)
    {
        ArgumentNullException.ThrowIfNull(mobile);
        ArgumentNullException.ThrowIfNull(pwd);
        try
        {
            _store.Set(CommonConst.Mobile, mobile);
            _store.Set(CommonConst.Pwd, pwd);
            return true;
        }
        catch (CredentialStoreException e)
        {
            GameEntry.LogError("登录信息无法保存: {0}", e.Message);
            return false;
        }
    }

    /// <summary>Forgets both; false (logged) when the store cannot be written.</summary>
    public bool Delete()
    {
        try
        {
            _store.Delete(CommonConst.Mobile);
            _store.Delete(CommonConst.Pwd);
            return true;
        }
        catch (CredentialStoreException e)
        {
            GameEntry.LogError("登录信息无法删除: {0}", e.Message);
            return false;
        }
    }

    private string? Read(string key)
    {
        try { return _store.Get(key); }
        catch (CredentialStoreException e)
        {
            GameEntry.LogError("登录信息无法读取: {0}", e.Message);
            return null;
        }
    }
}
