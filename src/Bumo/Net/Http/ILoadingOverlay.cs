using System.Collections;

namespace OrvFramework;

/// <summary>
/// The "please wait" overlay a request may show while it runs. The HTTP layer only asks for it;
/// the UI component provides it, so the net layer knows no form.
/// </summary>
public interface ILoadingOverlay
{
    /// <summary>Shows the overlay; yields until it is up, or ends at once when it cannot show (then the request goes out anyway).</summary>
    IEnumerator Show();

    /// <summary>Hides the overlay once the request has completed.</summary>
    void Hide();
}
