namespace Bumo.Service.Infrastructure;

/// <summary>Longest accepted texts, in characters; the form reader and the columns share them.</summary>
public static class Limits
{
    public const int Mobile = 20;
    public const int Password = 128;
    public const int NickName = 20;
    public const int DeviceId = 128;
    public const int DeviceModel = 128;
    public const int Url = 512;
    public const int SmsCode = 6;
    public const int BindCode = 32;
    public const int SearchText = 40;
    public const int ClientAddress = 64;
}
