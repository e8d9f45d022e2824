namespace OrvFramework;

/// <summary>
/// The texts of the current language: key to format pattern ("{0}"-style placeholders). Its file
/// is "Localization/" followed by the language's name; a repeated key keeps the last value.
/// </summary>
public sealed class LocalizationDBModel : DataTableDBModelBase<LocalizationDBModel, DataTableEntityBase>
{
    /// <summary>Texts by key.</summary>
    public Dictionary<string, string> LocalizationDict { get; } = new(StringComparer.Ordinal);

    /// <summary>"Localization/" followed by the localization component's current language.</summary>
    public override string DataTableName => NameFor(GameEntry.Localization?.CurrLanguage ?? Language.Chinese);

    /// <summary>The table name of <paramref name="language"/>: "Localization/Chinese", "Localization/English".</summary>
    public static string NameFor(Language language) => "Localization/" + language;

    public override void LoadList(MSUtil ms)
    {
        var count = TableFile.ReadHeader(ms, DataTableName);
        for (var i = 0; i < count; i++)
        {
            var key = ms.ReadUTF8String();
            var value = ms.ReadUTF8String();
            TableFile.CheckRow(ms, DataTableName, i);
            LocalizationDict[key] = value;
        }
        TableFile.CheckEnd(ms, DataTableName);
    }

    protected override int LoadedCount => LocalizationDict.Count;

    public override void Dispose()
    {
        base.Dispose();
        LocalizationDict.Clear();
    }
}
