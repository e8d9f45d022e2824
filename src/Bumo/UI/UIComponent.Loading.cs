using System.Collections;

namespace OrvFramework;

// The overlay that requests show while they run.
public sealed partial class UIComponent : ILoadingOverlay
{
    // Ends at once when the overlay cannot show (no row, no template, already up): a missing form must never hold the queue.
    IEnumerator ILoadingOverlay.Show()
    {
        if (mUIManager is not { } manager || manager.IsExists(UIFormId.UINetLoading)) yield break;
        var opened = false;
        OpenUIForm(UIFormId.UINetLoading, null, _ => opened = true);
        while (!opened && manager.IsLoading(UIFormId.UINetLoading)) yield return null;
    }

    void ILoadingOverlay.Hide() => CloseUIForm(UIFormId.UINetLoading);
}
