namespace OrvFramework;

/// <summary>A practice course (defined for the "Course" table, which the app does not load).</summary>
public class CourseEntity : DataTableEntityBase
{
    public string Desc = "";
    public int Chapter;
    public string Name = "";

    /// <summary>Rhythm description.</summary>
    public string Rhyphm = "";

    public int Bpm;

    /// <summary>Beats per bar.</summary>
    public int Beats;

    public int Time;
    public string Img = "";

    /// <summary>Reads the columns shared by both course tables into <paramref name="row"/>.</summary>
    internal static TRow Read<TRow>(MSUtil ms, TRow row) where TRow : CourseEntity
    {
        row.Id = ms.ReadInt();
        row.Desc = ms.ReadUTF8String();
        row.Chapter = ms.ReadInt();
        row.Name = ms.ReadUTF8String();
        row.Rhyphm = ms.ReadUTF8String();
        row.Bpm = ms.ReadInt();
        row.Beats = ms.ReadInt();
        row.Time = ms.ReadInt();
        row.Img = ms.ReadUTF8String();
        return row;
    }
}

/// <summary>A row of the "Course1" table: the same columns as <see cref="CourseEntity"/>.</summary>
public sealed class Course1Entity : CourseEntity;

/// <summary>The "Course" table (not part of the set the table manager loads).</summary>
public sealed class CourseDBModel : DataTableDBModelBase<CourseDBModel, CourseEntity>
{
    public override string DataTableName => "Course";

    public override void LoadList(MSUtil ms) => ReadRows(ms, static ms => CourseEntity.Read(ms, new CourseEntity()));
}

/// <summary>The "Course1" table (not part of the set the table manager loads).</summary>
public sealed class Course1DBModel : DataTableDBModelBase<Course1DBModel, Course1Entity>
{
    public override string DataTableName => "Course1";

    public override void LoadList(MSUtil ms) => ReadRows(ms, static ms => CourseEntity.Read(ms, new Course1Entity()));
}
