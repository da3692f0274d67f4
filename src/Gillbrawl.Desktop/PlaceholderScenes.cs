/*
 * Serves a single scene by building its objects in code, without reading a scene file. BeginLoad
 * hands out a new load that has done no work yet; its caller must call Advance before TakeRoots,
 * and one Advance builds everything. The content folder passes from the source through the load
 * into the font's path.
 */
using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Desktop;

/// <summary>
/// TEMPORARY stand-in scene source: builds "Menu Awal" in code (a camera over deep water, the
/// title and a subtitle) until the content library reads it from content/scenes. Remove it
/// when <see cref="DesktopContent.CreateSceneSource"/> returns the content library.
/// </summary>
internal sealed class PlaceholderScenes : ISceneSource
{
    private readonly string _contentFolder;

    public PlaceholderScenes(string contentFolder) => _contentFolder = contentFolder;

    /// <summary>
    /// The match is case-sensitive, so a name that differs only in case counts as missing and makes
    /// BeginLoad throw.
    /// </summary>
    public bool Exists(string sceneName) => sceneName == DesktopContent.FirstScene;

    public ISceneLoad BeginLoad(string sceneName)
    {
        if (!Exists(sceneName)) throw new InvalidOperationException("Scene '" + sceneName + "' does not exist.");
        return new MenuLoad(_contentFolder);
    }

    private sealed class MenuLoad : ISceneLoad
    {
        private readonly string _contentFolder;
        private List<SceneObject>? _roots;

        public MenuLoad(string contentFolder) => _contentFolder = contentFolder;

        /// <summary>
        /// Building is one step, so there is nothing between 0 and 1 to report.
        /// </summary>
        public float Progress => _roots == null ? 0f : 1f;
        public bool IsPrepared => _roots != null;

        /// <summary>
        /// Only the first call builds; later ones keep the list, so no second set of objects is
        /// made.
        /// </summary>
        public void Advance() => _roots ??= Build();

        /// <summary>
        /// The load keeps its list, so a second call returns the same objects; a new set needs a
        /// new BeginLoad.
        /// </summary>
        public IReadOnlyList<SceneObject> TakeRoots() => _roots ?? throw new InvalidOperationException("The scene is not prepared yet.");

        private List<SceneObject> Build()
        {
            var font = new FontAsset { Name = "DejaVuSans-Bold", File = Path.Combine(_contentFolder, "fonts", "DejaVuSans-Bold.ttf"), BaseSize = 96 };

            var camera = new SceneObject("Main Camera");
            camera.Transform.LocalPosition = new Vector3(0, 0, -10);
            var cam = camera.AddComponent<Camera>();
            cam.OrthographicSize = 5f;
            cam.Background = new Color(0.03f, 0.22f, 0.36f);

            var title = new SceneObject("Judul");
            title.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
            var titleText = title.AddComponent<TextRenderer>();
            titleText.Text = "Gillbrawl";
            titleText.Font = font;
            titleText.Size = 1.6f;
            titleText.Color = new Color(1f, 0.78f, 0.25f);
            titleText.Outline = new Color(0.35f, 0.05f, 0.1f);

            var subtitle = new SceneObject("Subjudul");
            subtitle.Transform.LocalPosition = new Vector3(0, -1.0f, 0);
            var subtitleText = subtitle.AddComponent<TextRenderer>();
            subtitleText.Text = "Menu Awal";
            subtitleText.Font = font;
            subtitleText.Size = 0.5f;
            subtitleText.Color = new Color(0.85f, 0.95f, 1f);

            // All three are roots, so the local positions above are also world positions: the
            // title sits 1.6 units over the subtitle (0.6 against -1.0).
            return new List<SceneObject> { camera, title, subtitle };
        }
    }
}
