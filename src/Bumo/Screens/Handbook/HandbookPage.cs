namespace OrvFramework;

/// <summary>The words of one handbook page; its picture is the book sprite of the same id.</summary>
public sealed record HandbookPage(string Title, string Caption, string Body);
