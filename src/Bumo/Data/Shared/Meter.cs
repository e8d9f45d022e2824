namespace OrvFramework;

/// <summary>Time signature of the practice device: beats (quarter notes) per bar. Carried as one byte in device frames.</summary>
public enum Meter : byte
{
    OneFour = 1,
    TwoFour = 2,
    ThreeFour = 3,
    FourQuarter = 4,
}
