namespace OrvFramework;

/// <summary>The network-wait overlay; its template (a backdrop that takes every click, and a spinner) does the work.</summary>
public sealed class UINetLoadingForm : UIFormBase
{
}
