namespace OrvFramework;

/// <summary>Text languages of the app; the name is part of the localization table's file name.</summary>
public enum Language
{
    Chinese = 0,
    English = 1,
}
