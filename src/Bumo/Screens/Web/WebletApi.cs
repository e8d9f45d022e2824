namespace OrvFramework;

/// <summary>The pages the web page form can show; the opener passes one in <c>IntParam1</c>.</summary>
public enum WebletApi
{
    None = 0,
    Agreement = 1,
    Privacy = 2,
}

/// <summary>One page set in the form's template: which page, and its address (absolute, or a path on the service).</summary>
public sealed class Weblet
{
    public WebletApi WebletApi;

    public string Url = "";
}
