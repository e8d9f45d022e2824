using Stage.Platform;

namespace OrvFramework;

/// <summary>
/// The localization component (<c>GameEntry.Localization</c>): picks the text language from the
/// system language when it wakes, before any table loads (the localization table's name depends
/// on it), and looks texts up.
/// </summary>
public sealed class LocalizationComponent : OrvBaseComponent
{
    /// <summary>The current text language; Chinese until another is chosen.</summary>
    public Language CurrLanguage { get; private set; } = Language.Chinese;

    public LocalizationManager mLocalizationManager { get; private set; } = null!;

    protected override void OnAwake()
    {
        base.OnAwake();
        mLocalizationManager = new LocalizationManager();
        Init();
    }

    /// <summary>Chooses the language again from the system language.</summary>
    public void Init()
    {
        try { CurrLanguage = Choose(Engine.Platform.Language, CurrLanguage); }
        catch (InvalidOperationException e)
        {
            // A host without platform services (some tools) keeps the default language.
            GameEntry.LogError("系统语言无法读取: {0}", e.Message);
        }
    }

    /// <summary>English gives English, every Chinese gives Chinese, any other language keeps <paramref name="current"/>.</summary>
    public static Language Choose(SystemLanguage system, Language current) => system switch
    {
        SystemLanguage.English => Language.English,
        SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => Language.Chinese,
        _ => current,
    };

    /// <summary>The text of <paramref name="key"/> formatted with <paramref name="args"/>, or null when the key is missing.</summary>
    public string? GetString(string key, params object?[] args) => mLocalizationManager.GetString(key, args);

    public override void ShutDown() { }
}
