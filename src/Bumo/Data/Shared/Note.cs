namespace OrvFramework;

/// <summary>Rhythm figure played on each beat; also the id of its <c>Rhythmic</c> row. Carried as one byte in device frames.</summary>
public enum Note : byte
{
    /// <summary>A silent beat.</summary>
    None = 0,

    /// <summary>One quarter note.</summary>
    Crotchet = 1,

    /// <summary>Two eighth notes.</summary>
    Quaver = 2,

    /// <summary>An eighth and two sixteenths.</summary>
    EightSixteen = 3,

    /// <summary>Two sixteenths and an eighth.</summary>
    SixteenEight = 4,

    /// <summary>A triplet.</summary>
    Tercet = 5,

    /// <summary>Four sixteenth notes.</summary>
    Semiquaver = 6,

    /// <summary>Dotted figure first (dotted eighth, sixteenth).</summary>
    FrontDotted = 7,

    /// <summary>Dotted figure second (sixteenth, dotted eighth).</summary>
    BehindDotted = 8,
}
