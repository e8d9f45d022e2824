/*
 * Exercises the resource component's callback loading on the real launch scene. The constructor
 * steps the harness once, then points the GamePrefab category at the Scenes folder so that shipped
 * files can serve as assets. Most tests go through the Load helper, which turns the callback into
 * a return value by stepping the host; the pooling test calls LoadAsset directly because it needs
 * several loads under way at the same time.
 */
using Stage.Assets;
using Stage.Audio;
using Stage.Templates;

namespace OrvFramework.Tests.Core.Resources;

public sealed class ResourceLoadingTests : IDisposable
{
    private readonly AppHarness _app = new();

    public ResourceLoadingTests()
    {
        _app.Step();
        // The launch scene is the one template every build ships; load it as a "game prefab".
        GameEntry.Resource.GamePrefabPath = "Scenes/";
    }

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// The first assert holds the rule that the callback does not run inside LoadAsset, even for a
    /// name that fails. Up to 5 s of stepping must then complete the load, with null standing for
    /// failure.
    /// </summary>
    private (bool Done, T? Asset) Load<T>(ResourceCategory category, string name) where T : class
    {
        var result = (Done: false, Asset: (T?)null);
        GameEntry.Resource.LoadAsset<T>(category, name, asset => result = (true, asset));
        Assert.False(result.Done);
        Assert.True(_app.Host.StepUntil(() => result.Done, 5));
        return result;
    }

    [Fact]
    public void A_name_is_appended_to_its_category_prefix_and_found_with_its_kind_extension()
    {
        var (_, template) = Load<Template>(ResourceCategory.GamePrefab, "Launch");
        Assert.NotNull(template);
        Assert.Equal("Scenes/Launch.yaml", template.Path);
        // A name that already has an extension keeps it, while the bare "Launch" above gets .yaml
        // from the Template kind.
        Assert.Equal(GameEntry.Resource.GamePrefabPath + "BuildList.yaml", Load<TextAsset>(ResourceCategory.GamePrefab, "BuildList.yaml").Asset!.Path);
    }

    [Fact]
    public void Missing_names_wrong_kinds_empty_categories_and_escaping_names_all_complete_with_null()
    {
        Assert.Null(Load<Template>(ResourceCategory.UIItem, "UINoSuchItem").Asset);
        Assert.True(_app.Driver.LogContains(GameEntry.Resource.UIItemPath + "UINoSuchItem.yaml"));
        Assert.Null(Load<AudioClip>(ResourceCategory.GamePrefab, "Launch.yaml").Asset);
        Assert.Null(Load<Template>(ResourceCategory.None, "Launch").Asset);
        // 42 is outside the named categories; the cast compiles, so the loader has to cope with it
        // at run time.
        Assert.Null(Load<Template>((ResourceCategory)42, "Launch").Asset);
        Assert.Null(Load<TextAsset>(ResourceCategory.GamePrefab, "../../../../../../etc/passwd").Asset);
        Assert.Null(Load<TextAsset>(ResourceCategory.GamePrefab, null!).Asset);
    }

    [Fact]
    public void Loads_started_together_each_get_a_routine_and_both_routines_return_to_the_pool()
    {
        var pool = GameEntry.Pool.PoolManager.ClassObjectPool;
        var results = new List<Template?>();
        GameEntry.Resource.LoadAsset<Template>(ResourceCategory.GamePrefab, "Launch", results.Add);
        GameEntry.Resource.LoadAsset<Template>(ResourceCategory.UIForm, "UINowhere", results.Add);
        // A null callback is accepted: this load adds nothing to the results but still uses a
        // routine. That is why the wait below expects 2 results and 3 idle routines.
        GameEntry.Resource.LoadAsset<Template>(ResourceCategory.GamePrefab, "Launch", null);
        Assert.Equal(0, pool.IdleCount<ResourceLoaderRoutine>());
        Assert.True(_app.Host.StepUntil(() => results.Count == 2 && pool.IdleCount<ResourceLoaderRoutine>() == 3, 5));
        Assert.Single(results, r => r is not null);
    }
}
