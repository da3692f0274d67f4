/*
 * Takes a recipe file through reading, validation, rendering and WAV encoding, and writes the
 * result under the content folder only when its bytes differ from what is there. Each finished
 * bake adds an entry to a list that the caller reads afterwards for its report.
 */
namespace Gillbrawl.SoundBake;

/// <summary>One WAV the bake wrote or found up to date, relative to the content folder.</summary>
public sealed record BakedSound(string Path, bool Changed, long Bytes, double Seconds);

/// <summary>Bakes every recipe (*.json) under a sources folder to content/sounds/ at the same relative path.</summary>
public sealed class SoundBaker(string sourceFolder, string contentFolder)
{
    private readonly string _sources = Path.GetFullPath(sourceFolder);
    private readonly string _content = Path.GetFullPath(contentFolder);
    private readonly List<BakedSound> _files = new();

    public IReadOnlyList<BakedSound> Files => _files;

    public IReadOnlyList<string> Sources()
    {
        var list = Directory.EnumerateFiles(_sources, "*.json", SearchOption.AllDirectories).ToList();
        // Directory enumeration promises no order, so an ordinal sort keeps the bake and its
        // report in the same order on each machine.
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    public void BakeAll()
    {
        foreach (var f in Sources()) BakeFile(f);
    }

    public void BakeFile(string recipePath)
    {
        var full = Path.GetFullPath(Path.IsPathRooted(recipePath) ? recipePath : Path.Combine(_sources, recipePath));
        // Forward slashes keep error messages and reported paths alike on all systems, and let the
        // check for "../" below work on Windows too.
        var rel = Path.GetRelativePath(_sources, full).Replace('\\', '/');
        string name = "sounds-src/" + rel;
        if (rel.StartsWith("../", StringComparison.Ordinal)) throw new SoundBakeException(recipePath + ": not inside " + _sources);
        if (!File.Exists(full)) throw new SoundBakeException(name + ": no such recipe");
        var recipe = RecipeReader.Parse(File.ReadAllText(full), name);
        var samples = Synth.Render(recipe);
        var wav = Synth.Wav(samples, recipe.SampleRate);
        string outRel = "sounds/" + Path.ChangeExtension(rel, ".wav");
        string outFull = Path.Combine(_content, outRel);
        // This relies on rendering being repeatable: an unchanged recipe gives identical bytes, so
        // its file and timestamp are left alone.
        bool same = File.Exists(outFull) && File.ReadAllBytes(outFull).AsSpan().SequenceEqual(wav);
        if (!same)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(outFull)!);
            File.WriteAllBytes(outFull, wav);
        }
        _files.Add(new BakedSound(outRel, !same, wav.Length, samples.Length / (double)recipe.SampleRate));
    }
}
