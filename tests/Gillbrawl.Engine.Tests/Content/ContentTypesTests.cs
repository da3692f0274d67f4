/*
 * Pins down the registry that turns names in content files into classes, and file extensions into
 * loaders. The first two tests work on the registry alone: what it holds at the start, and which
 * additions it refuses. The third hands a registry with its own file kind to a library and loads
 * through it.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Rendering;

namespace Gillbrawl.Engine.Tests.Content;

public class ContentTypesTests
{
    [Fact]
    public void The_engine_classes_and_file_kinds_are_there_from_the_start()
    {
        var types = new ContentTypes();
        Assert.True(types.TryGetComponentClass("SpriteRenderer", out var sr));
        Assert.Equal(typeof(SpriteRenderer), sr);
        Assert.True(types.TryGetAssetClass("LayerNames", out _));
        Assert.False(types.TryGetAssetClass("SpriteRenderer", out _)); // a component is not an asset kind
        Assert.False(types.TryGetComponentClass("Mover", out _)); // test classes only when added
        Assert.Equal(new[] { ".ogg", ".otf", ".png", ".ttf", ".wav" }, types.FileExtensions);
        // Adding the same class again is accepted, unlike a different class with the same name,
        // which throws in the next test.
        types.Add(typeof(ContentTypes).Assembly); // again: nothing changes
        Assert.Contains("Camera", types.ComponentClassNames);
    }

    /// <summary>
    /// Content files name classes without a namespace, so two classes called Mover could not be
    /// told apart.
    /// </summary>
    [Fact]
    public void Two_classes_with_one_name_cannot_both_be_registered()
    {
        var types = new ContentTypes().Add(typeof(Mover));
        var e = Assert.Throws<InvalidOperationException>(() => types.Add(typeof(Other.Mover)));
        Assert.Contains("Two content classes are named 'Mover'", e.Message);
        // The refused addition must leave the first registration in place.
        Assert.True(types.TryGetComponentClass("Mover", out var kept));
        Assert.Equal(typeof(Mover), kept);

        // Camera clashes with an engine class that a new registry already holds. Template is
        // refused because that word is itself a "kind" in content files.
        Assert.Throws<InvalidOperationException>(() => new ContentTypes().Add(typeof(Other.Camera)));
        Assert.Contains("reserved", Assert.Throws<InvalidOperationException>(() => new ContentTypes().Add(typeof(Other.Template))).Message);
        Assert.Throws<ArgumentException>(() => new ContentTypes().Add(typeof(Stats)));
    }

    /// <summary>
    /// The extension .wav is among those present from the start, so this also shows that a factory
    /// added later takes its place.
    /// </summary>
    [Fact]
    public void A_new_file_kind_loads_through_its_factory_and_takes_a_sidecar()
    {
        // The text need not be real sound, since the factory below uses the path and does not open
        // the file.
        using var f = new ContentFixture()
            .Write("sounds/splash.wav", "RIFF....")
            .Write("sounds/splash.wav.json", """{ "Value": 9 }""")
            .Write("items/a.json", """{ "kind": "TestItem", "Next": "@sounds/splash.wav" }""");
        var types = TestContent.Types().AddFileKind(".wav", path => new TestItem { Tags = { Path.GetFileName(path) } });
        var lib = f.Library(types);

        var sound = lib.Load<TestItem>("items/a").Next!;
        // The value comes from the sidecar and the tag from the factory, so the sidecar fills in
        // the factory's object without replacing it. The name is the file name without its
        // extension.
        Assert.Equal(9, sound.Value);
        Assert.Equal(new[] { "splash.wav" }, sound.Tags);
        Assert.Equal("splash", sound.Name);
        // A reference and a direct load give one shared instance.
        Assert.Same(sound, lib.LoadAsset("sounds/splash.wav"));
    }
}
