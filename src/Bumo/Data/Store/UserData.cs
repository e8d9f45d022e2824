namespace OrvFramework;

/// <summary>The signed-in user.</summary>
public sealed partial class UserData
{
    /// <summary>User id of the signed-in account; 0 when signed out.</summary>
    public int AccountId;

    /// <summary>Profile of the signed-in account.</summary>
    public AccountEntity AccountEntity { get; } = new();

    /// <summary>Signs the store out: <see cref="AccountId"/> 0 and the profile cleared.</summary>
    public void Clear()
    {
        AccountId = 0;
        AccountEntity.Clear();
    }

    /// <summary>The same as <see cref="Clear"/>.</summary>
    public void Dispose() => Clear();
}

/// <summary>Profile of the signed-in account, filled from the service's replies.</summary>
public sealed class AccountEntity
{
    public int Id { get; set; }

    /// <summary>Public account id, shown as "ID:" followed by it.</summary>
    public string OpenId { get; set; } = "";

    public string Mobile { get; set; } = "";

    public string NickName { get; set; } = "";

    /// <summary>Address of the avatar picture; empty when none.</summary>
    public string ImgHead { get; set; } = "";

    /// <summary>Point balance.</summary>
    public int Score { get; set; }

    /// <summary>Empties the profile except <see cref="ImgHead"/>, which keeps its value.</summary>
    public void Clear()
    {
        Id = 0;
        Score = 0;
        OpenId = "";
        Mobile = "";
        NickName = "";
    }
}
