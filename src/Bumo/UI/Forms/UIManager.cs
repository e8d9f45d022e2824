using Stage;
using Stage.Templates;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// Opens forms from the <c>Sys_UIForm</c> table into their groups, keeps the open forms (including
/// those in their closing animation) and the closed ones for reuse, and plays the show styles.
/// </summary>
public sealed partial class UIManager(UIComponent component) : ManagerBase
{
    // Ids whose template is being loaded, with the user data it will open with: a second request
    // meanwhile would build a second instance.
    private readonly Dictionary<int, object?> _loading = new();
    private bool _disposed;

    /// <summary>Open forms in order of opening; a closing form stays here until its hide animation ends.</summary>
    public readonly LinkedList<UIFormBase> mOpenUIFormLst = new();

    /// <summary>Closed forms kept for reuse, inactive, in order of closing.</summary>
    public readonly LinkedList<UIFormBase> mCloseUIFormLst = new();

    /// <summary>
    /// Opens form <paramref name="uiFormId"/>: ignored while it is open, closing or loading; a closed
    /// instance is reused, else its template is loaded (in a later frame). <paramref name="onOpen"/>
    /// runs before a new form's <c>OnInit</c>, and after a reused form's <c>OnOpen</c>.
    /// </summary>
    public void OpenUIForm(int uiFormId, object? userData, BaseAction<UIFormBase>? onOpen)
    {
        if (IsExists(uiFormId) || _loading.ContainsKey(uiFormId)) return;
        var row = GameEntry.DataTable?.DataTableManager?.Sys_UIForm.Get(uiFormId);
        if (row is null)
        {
            GameEntry.LogError("{0} 对应的UI窗体不存在", uiFormId);
            return;
        }
        if (GetCloseForm(uiFormId) is { } cached)
        {
            cached.Open(userData, false);
            mOpenUIFormLst.AddLast(cached);
            onOpen?.Invoke(cached);
            StartShowForm(cached, true);
            return;
        }
        _loading[uiFormId] = userData;
        GameEntry.Resource.LoadAsset<Template>(ResourceCategory.UIForm, row.Name, template =>
        {
            if (!_loading.Remove(uiFormId, out var latest)) latest = userData;
            if (_disposed) return;
            if (Build(row, template, latest) is not { } form) return;
            InitAnimation(form);
            mOpenUIFormLst.AddLast(form);
            form.SceneObject.SetActive(true);
            onOpen?.Invoke(form);
            StartShowForm(form, true);
        });
    }

    /// <summary>True while the template of <paramref name="uiFormId"/> is being loaded for a first open.</summary>
    public bool IsLoading(int uiFormId) => _loading.ContainsKey(uiFormId);

    /// <summary>
    /// Opens form <paramref name="uiFormId"/> with <paramref name="userData"/>, and where it is open,
    /// closing or loading, puts <paramref name="userData"/> in place of what it had: an open form is
    /// opened again with it (a closing one comes back), a loading one will open with it. Returns the
    /// user data taken from a loading form, which that form never sees; null otherwise.
    /// </summary>
    public object? ReplaceUIForm(int uiFormId, object? userData)
    {
        if (_loading.TryGetValue(uiFormId, out var displaced))
        {
            _loading[uiFormId] = userData;
            return displaced;
        }
        foreach (var form in mOpenUIFormLst)
        {
            if (form.FormId != uiFormId) continue;
            form.Open(userData, false);
            // A form in its hide animation plays forwards again from where it is.
            if (form.ShowTween is { IsActive: true, IsBackwards: true } tween) tween.PlayForward();
            return null;
        }
        OpenUIForm(uiFormId, userData, null);
        return null;
    }

    /// <summary>True when an open (or closing) form has <paramref name="uiFormId"/>.</summary>
    public bool IsExists(int uiFormId)
    {
        foreach (var form in mOpenUIFormLst)
            if (form.FormId == uiFormId) return true;
        return false;
    }

    /// <summary>Takes the first closed form with <paramref name="uiFormId"/> out of the closed list; null when there is none.</summary>
    public UIFormBase? GetCloseForm(int uiFormId)
    {
        for (var node = mCloseUIFormLst.First; node is not null; node = node.Next)
        {
            if (node.Value.FormId != uiFormId) continue;
            mCloseUIFormLst.Remove(node);
            return node.Value;
        }
        return null;
    }

    /// <summary>Starts closing <paramref name="form"/> (its hide animation, then the close); a form that is not open is ignored.</summary>
    public void CloseUIForm(UIFormBase? form)
    {
        if (form is null || !mOpenUIFormLst.Contains(form)) return;
        StartShowForm(form, false);
    }

    /// <summary>Starts closing the first open form with <paramref name="uiFormId"/>; <paramref name="userData"/> is not used.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The described call carries user data that closing does not use.")]
    public void CloseUIForm(int uiFormId, object? userData)
    {
        foreach (var form in mOpenUIFormLst)
        {
            if (form.FormId != uiFormId) continue;
            StartShowForm(form, false);
            return;
        }
    }

    /// <summary>The immediate close: out of the open list, into the closed list, inactive, then the form's <c>Close</c>. A form that is not open is ignored.</summary>
    public void CloseForm(UIFormBase form)
    {
        // A hide animation can end after CloseAllForm has closed the form already.
        if (!mOpenUIFormLst.Remove(form)) return;
        mCloseUIFormLst.AddLast(form);
        form.SceneObject.SetActive(false);
        form.Close();
    }

    /// <summary>Closes every open form without animation, then destroys every closed form that is not locked.</summary>
    public void CloseAllForm()
    {
        foreach (var form in mOpenUIFormLst.ToArray()) CloseForm(form);
        for (var node = mCloseUIFormLst.First; node is not null;)
        {
            var next = node.Next;
            if (!node.Value.IsLock)
            {
                mCloseUIFormLst.Remove(node);
                StageObject.Destroy(node.Value.SceneObject);
            }
            node = next;
        }
    }

    /// <summary>Empties both lists; nothing is destroyed.</summary>
    public override void Dispose()
    {
        _disposed = true;
        mOpenUIFormLst.Clear();
        mCloseUIFormLst.Clear();
        _loading.Clear();
    }

    private UIFormBase? Build(Sys_UIFormEntity row, Template? template, object? userData)
    {
        if (template is null)
        {
            GameEntry.LogError("{0} 对应的UI预制不存在", row.Name);
            return null;
        }
        if (component.GetUIGroup(row.UIGroupId) is not { Group: { } parent })
        {
            GameEntry.LogError("{0}: UI group {1} is not in the scene", row.Name, row.UIGroupId);
            return null;
        }
        SceneObject instance;
        try { instance = template.Instantiate(parent); }
        catch (TemplateException e)
        {
            GameEntry.LogError("{0}: {1}", row.Name, e.Message);
            return null;
        }
        if (instance.GetComponent<UIFormBase>() is not { } form)
        {
            GameEntry.LogError("{0}: the template's root has no form behaviour", row.Name);
            StageObject.Destroy(instance);
            return null;
        }
        instance.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        instance.Transform.LocalScale = System.Numerics.Vector3.One;
        if (instance.Transform is RectTransform rect) rect.Stretch();
        form.Init(row.Id, row.UIGroupId, row.DisableUILayer == 1, row.IsLock == 1, userData);
        return form;
    }
}
