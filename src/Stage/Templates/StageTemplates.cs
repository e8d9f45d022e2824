using System.Runtime.CompilerServices;
using Stage.Assets;

namespace Stage.Templates;

/// <summary>
/// Installs templates into an asset store: the template importer, the registry of component types
/// and node shorthands the store's templates may use, and instantiating a template by path. Hosts
/// call <see cref="Install"/> once per store; the store itself knows nothing of templates.
/// </summary>
public static class StageTemplates
{
    private static readonly ConditionalWeakTable<AssetStore, State> _states = new();

    /// <summary>Lets <paramref name="store"/> load <see cref="Template"/> assets.</summary>
    public static void Install(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterImporter<Template>(StateOf(store).Loader.Import);
    }

    extension(AssetStore store)
    {
        /// <summary>Component types and node shorthands the store's templates may use (<see cref="TemplateRegistry.Default"/> unless set).</summary>
        public TemplateRegistry Registry
        {
            get => StateOf(store).Registry;
            set => StateOf(store).Registry = value;
        }

        internal TemplateLoader Templates => StateOf(store).Loader;

        /// <summary>
        /// Decodes on a worker the pictures the template (or scene, or a build list's launch scene)
        /// at <paramref name="path"/> names, in it and in the templates it nests, so that building it
        /// later finds them ready instead of decoding them on the main thread (see <see cref="AssetStore.Prefetch"/>).
        /// </summary>
        public void PrefetchPicturesOf(string path) => store.Prefetch(() => TemplatePrefetch.PicturesOf(store, path));

        /// <summary>Instantiates the template at <paramref name="path"/> under <paramref name="parent"/>; null with a logged message on failure.</summary>
        public SceneObject? Instantiate(string path, Transform? parent = null)
        {
            var template = store.Load<Template>(path);
            if (template is null) return null;
            try { return template.Instantiate(parent); }
            catch (TemplateException e)
            {
                store.Engine.Log.Error(e.Message);
                return null;
            }
        }
    }

    private static State StateOf(AssetStore store) => _states.GetValue(store, s => new State(new TemplateLoader(s)));

    private sealed class State(TemplateLoader loader)
    {
        public TemplateLoader Loader { get; } = loader;

        public TemplateRegistry Registry { get; set; } = TemplateRegistry.Default;
    }
}
