/*
 * Turns SVG files into PNG pictures, JSON sidecars and rig templates. BakeFile loads a source and
 * sends it down one of two paths: BakePicture for a plain drawing, BakeRig for one split into
 * parts. Both give Render a private copy of the XML to modify, then pass the bitmap to Encode,
 * which also disposes it, and the bytes to Write, which leaves identical files untouched. Rigs may
 * add a portrait composed of the parts and a template that nests them by parent. Results and
 * warnings pile up in two lists over the life of the baker, for the caller to read after baking.
 */
using System.Globalization;
using System.Text;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace Gillbrawl.ArtBake;

/// <summary>One file the bake wrote or found already up to date, relative to the content folder.</summary>
public sealed record BakedFile(string Path, bool Changed, long Bytes);

/// <summary>
/// Bakes SVG sources under art/ to PNG pictures (and their sidecars) under content/pictures/.
/// A plain SVG gives one picture at the same relative path. An SVG whose root has data-rig
/// is a cutout rig: each data-part group becomes its own picture, plus an optional coloured
/// portrait and a template that assembles the parts at their pivots.
/// </summary>
public sealed class ArtBaker
{
    /// <summary>The first line of every template the bake writes; a template without it is the designer's and is left alone.</summary>
    public const string TemplateMarker = "// Baked by tools/Gillbrawl.ArtBake";

    private readonly string _art;
    private readonly string _content;
    private readonly float _scale;
    /// <summary>
    /// Grows with each Write, including writes that changed nothing; baking the same source twice
    /// lists its outputs twice.
    /// </summary>
    private readonly List<BakedFile> _files = new();
    private readonly List<string> _warnings = new();

    /// <param name="artFolder">The folder of SVG sources.</param>
    /// <param name="contentFolder">The content folder; pictures go to its pictures/ folder, rig templates to templates/.</param>
    /// <param name="scale">Pixel size factor; pixels per unit and borders scale with it, so world sizes stay the same.</param>
    public ArtBaker(string artFolder, string contentFolder, float scale = 1f)
    {
        // The negated comparison also catches NaN, for which scale <= 0 would be false.
        if (!(scale > 0) || !float.IsFinite(scale)) throw new ArgumentOutOfRangeException(nameof(scale), "The scale must be a positive number.");
        _art = Path.GetFullPath(artFolder);
        _content = Path.GetFullPath(contentFolder);
        _scale = scale;
    }

    public IReadOnlyList<BakedFile> Files => _files;

    /// <summary>Things worth a look that did not stop the bake (a part touching the edge of its box).</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>Every SVG under the art folder, in ordinal path order (files and folders starting with '_' are drafts and skipped).</summary>
    public IReadOnlyList<string> Sources()
    {
        var list = new List<string>();
        foreach (var full in Directory.EnumerateFiles(_art, "*.svg", SearchOption.AllDirectories))
        {
            var rel = Rel(_art, full);
            // Looks at each path segment, so heroes/_old/a.svg is skipped because of its folder
            // and heroes/_a.svg because of its own name.
            if (rel.Split('/').Any(p => p.StartsWith('_'))) continue;
            list.Add(full);
        }
        // The file system promises no enumeration order; sorting keeps the order of the bake and
        // its reports the same between runs.
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    public void BakeAll()
    {
        foreach (var file in Sources()) BakeFile(file);
    }

    /// <summary>Bakes one SVG (a full path or a path relative to the art folder).</summary>
    public void BakeFile(string svgPath)
    {
        var full = Path.GetFullPath(Path.IsPathRooted(svgPath) ? svgPath : Path.Combine(_art, svgPath));
        if (!File.Exists(full)) throw new ArtBakeException(svgPath + ": no such SVG file");
        var rel = Rel(_art, full);
        // A file above the art folder gets a relative path that starts with ../, and its output
        // would then land outside pictures/.
        if (rel.StartsWith("../", StringComparison.Ordinal)) throw new ArtBakeException(svgPath + ": not inside the art folder " + _art);
        var src = SvgSource.Load(full, rel);
        // The mere presence of data-rig decides. An empty value still goes to BakeRig, which
        // reports it as an error.
        if (src.Root.Attribute("data-rig") != null) BakeRig(src, rel);
        else BakePicture(src, rel);
    }

    // ---- plain pictures ----

    private void BakePicture(SvgSource src, string rel)
    {
        var vb = src.ViewBox();
        int w = Pixels(src.Size("width")), h = Pixels(src.Size("height"));
        // Output pixels per viewBox unit, with the scale already included. A viewBox 100 wide with
        // width 200 at scale 0.5 gives 100 pixels and a factor of 1.
        float unitToPx = w / vb.W;
        // Render edits the document it is given, so it gets a clone and the loaded source stays as
        // read.
        var png = Encode(Render(src, Clone(src.Document), vb, w, h));
        string outRel = "pictures/" + Path.ChangeExtension(rel, ".png");
        Write(outRel, png);

        float? ppu = src.OptionalNumber(src.Root, "data-ppu");
        var pivot = src.OptionalNumbers(src.Root, "data-pivot", 2);
        var border = src.OptionalNumbers(src.Root, "data-border", 4);
        // Without any of the three attributes no sidecar is written; the picture stands alone.
        if (ppu == null && pivot == null && border == null) return;
        var sb = SidecarStart(rel);
        // The attribute counts viewBox units per world unit, so it is converted to real pixels: 50
        // with a factor of 2 becomes 100, and the world size stays the same.
        if (ppu != null) Field(sb, "PixelsPerUnit", Num(ppu.Value * unitToPx));
        // The pivot becomes a fraction of the picture, with y turned to run upwards. In a viewBox
        // of 0 0 100 200 the point 50,150 gives 0.5 and 1 - 0.75 = 0.25.
        if (pivot != null) Field(sb, "Pivot", Vec((pivot[0] - vb.X) / vb.W, 1 - (pivot[1] - vb.Y) / vb.H));
        if (border != null) Field(sb, "Border", Vec(border[0] * unitToPx, border[1] * unitToPx, border[2] * unitToPx, border[3] * unitToPx));
        Write(outRel + ".json", SidecarEnd(sb));
    }

    // ---- cutout rigs ----

    private sealed record Part(XElement Element, string Name, float[] Box, float[] Pivot, string? Parent, int Order, ColorAdjust Material, bool HasMaterial);

    /// <summary>
    /// Reads and checks the parts first and writes files afterwards, so a rig that fails one of the
    /// part checks leaves no half-written set of pictures.
    /// </summary>
    private void BakeRig(SvgSource src, string rel)
    {
        var root = src.Root;
        string rigName = (string?)root.Attribute("data-rig") ?? "";
        if (rigName.Length == 0 || rigName.Contains('/')) throw src.Error(root, "data-rig", "must name the rig's root object (no '/')");
        float ppu = src.OptionalNumber(root, "data-ppu") ?? throw src.Error(root, "data-ppu", "is missing: a rig needs its pixels per world unit");
        if (!(ppu > 0)) throw src.Error(root, "data-ppu", "must be positive");
        // The point in the drawing that becomes the root object's zero position; parts without a
        // parent are placed relative to it.
        var origin = src.OptionalNumbers(root, "data-origin", 2) ?? new float[] { 0, 0 };

        var parts = new List<Part>();
        int index = 0;
        foreach (var e in root.Descendants().Where(e => e.Attribute("data-part") != null))
        {
            var name = (string)e.Attribute("data-part")!;
            // The name becomes a file name, a piece of the sprite path and the object's name in
            // the template, hence the banned characters.
            if (name.Length == 0 || name.IndexOfAny(new[] { '/', '\\', '.', ' ' }) >= 0)
                throw src.Error(e, "data-part", "must be a plain name (no '/', '.', spaces)");
            // Only hides the other parts with display none, and hiding an outer part would take
            // the part inside it along.
            if (e.Ancestors().Any(a => a.Attribute("data-part") != null))
                throw src.Error(e, "data-part", "sits inside another part; parts cannot nest (use data-parent)");
            // Two parts of one name would write to the same PNG and leave data-parent ambiguous.
            if (parts.Any(p => p.Name == name)) throw src.Error(e, "data-part", "\"" + name + "\" is used twice");
            var box = src.Numbers(e, "data-box", 4);
            if (box[2] <= 0 || box[3] <= 0) throw src.Error(e, "data-box", "needs a positive width and height");
            var pivot = src.Numbers(e, "data-pivot", 2);
            var mat = src.OptionalNumbers(e, "data-material", 4);
            // Without data-order a part takes its position among the parts, counted from 0 in
            // document order. A fraction is cut off, so 2.7 becomes 2.
            int order = (int)(src.OptionalNumber(e, "data-order") ?? index);
            parts.Add(new Part(e, name, box, pivot, (string?)e.Attribute("data-parent"), order,
                mat == null ? ColorAdjust.Neutral : new ColorAdjust(mat[0], mat[1], mat[2], mat[3]), mat != null));
            index++;
        }
        if (parts.Count == 0) throw src.Error(root, "data-rig", "is set but no element has data-part");
        // Runs after the whole list is built, because a part may name a parent that comes later in
        // the document.
        foreach (var p in parts)
            if (p.Parent != null && p.Parent != p.Name && !parts.Any(q => q.Name == p.Parent))
                throw src.Error(p.Element, "data-parent", "names \"" + p.Parent + "\", which is not a part of this rig");
            else if (p.Parent == p.Name)
                throw src.Error(p.Element, "data-parent", "cannot be the part itself");

        string folder = "pictures/" + rel[..^4];
        foreach (var p in parts)
        {
            int w = Pixels(p.Box[2]), h = Pixels(p.Box[3]);
            var bitmap = Render(src, Only(src.Document, p.Element), (p.Box[0], p.Box[1], p.Box[2], p.Box[3]), w, h);
            // Must come before Encode, which disposes the bitmap.
            if (TouchesEdge(bitmap)) _warnings.Add("art/" + rel + ": part \"" + p.Name + "\" touches the edge of its data-box: it may be cut off");
            string outRel = folder + "/" + p.Name + ".png";
            Write(outRel, Encode(bitmap));
            var sb = SidecarStart(rel);
            // Uses the rounded pixel width, not the scale, so the world size stays right. A box 33
            // wide at scale 0.5 rounds to 16 pixels; with data-ppu 100 the sidecar gets 100 * 16 /
            // 33 = 48.4848.
            Field(sb, "PixelsPerUnit", Num(ppu * (w / p.Box[2])));
            Field(sb, "Pivot", Vec((p.Pivot[0] - p.Box[0]) / p.Box[2], 1 - (p.Pivot[1] - p.Box[1]) / p.Box[3]));
            Write(outRel + ".json", SidecarEnd(sb));
        }

        var portrait = src.OptionalNumbers(root, "data-portrait", 4);
        if (portrait != null) BakePortrait(src, rel, folder, parts, portrait);
        WriteTemplate(rel, folder, rigName, ppu, origin, parts);
    }

    /// <summary>
    /// Draws the parts over each other into one picture, each through the colour matrix of its own
    /// material, since the separate part pictures are written without that colouring.
    /// </summary>
    private void BakePortrait(SvgSource src, string rel, string folder, List<Part> parts, float[] box)
    {
        // Without data-portrait-size the portrait takes the size of its box; either size is then
        // multiplied by the bake's scale in Pixels.
        var size = src.OptionalNumbers(src.Root, "data-portrait-size", 2) ?? new[] { box[2], box[3] };
        int w = Pixels(size[0]), h = Pixels(size[1]);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // A higher order is drawn later and ends up on top. OrderBy is stable, so parts of
            // equal order keep their document order.
            foreach (var p in parts.OrderBy(p => p.Order))
            {
                // Each part is rendered with the portrait's full view and size, so it already sits
                // in the right place and is drawn at 0,0 pixel for pixel.
                using var part = Render(src, Only(src.Document, p.Element), (box[0], box[1], box[2], box[3]), w, h);
                using var paint = new SKPaint();
                if (!p.Material.IsNeutral) paint.ColorFilter = SKColorFilter.CreateColorMatrix(p.Material.ToMatrix());
                using var image = SKImage.FromBitmap(part);
                canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), paint);
            }
        }
        if (TouchesEdge(bitmap)) _warnings.Add("art/" + rel + ": the portrait touches the edge of data-portrait: it may be cut off");
        Write(folder + "/portrait.png", Encode(bitmap));
    }

    private void WriteTemplate(string rel, string folder, string rigName, float ppu, float[] origin, List<Part> parts)
    {
        string outRel = "templates/" + rel[..^4] + ".json";
        string full = Path.Combine(_content, outRel);
        // The marker decides who owns the file. A template that does not start with it is kept,
        // reported as a warning and not listed in Files.
        if (File.Exists(full) && !File.ReadAllText(full).StartsWith(TemplateMarker, StringComparison.Ordinal))
        {
            _warnings.Add(outRel + ": kept as it is (hand-edited: its first line is not the bake's marker)");
            return;
        }
        var sb = new StringBuilder();
        // The marker has to be the very first text in the file, or the next bake would take its
        // own output for a hand-edited template.
        sb.Append(TemplateMarker).Append(" from art/").Append(rel).Append(": parts at their pivots, depth by data-order.\n");
        sb.Append("// Delete these two lines to keep hand edits: the bake then leaves this file alone.\n");
        // The output has comments and trailing commas, so whatever reads it must accept both.
        sb.Append("{\n  \"kind\": \"Template\",\n  \"root\": {\n    \"name\": \"").Append(rigName).Append("\",\n");
        AppendChildren(sb, folder, parts, null, origin, ppu, 2);
        sb.Append("  },\n}\n");
        Write(outRel, Encoding.UTF8.GetBytes(sb.ToString()));
    }

    /// <summary>
    /// Writes the parts under one parent and calls itself for the children of each. The first call
    /// passes a null parent, which selects the parts without data-parent, and the rig's origin in
    /// place of a parent pivot.
    /// </summary>
    private static void AppendChildren(StringBuilder sb, string folder, List<Part> parts, Part? parent, float[] parentPivot, float ppu, int depth)
    {
        var children = parts.Where(p => p.Parent == parent?.Name).ToList();
        if (children.Count == 0) return;
        string pad = new(' ', depth * 2);
        sb.Append(pad).Append("\"children\": [\n");
        foreach (var c in children)
        {
            // Depth: each part a thousandth nearer than the one below it, relative to its parent.
            float parentOrder = parent?.Order ?? 0;
            // Differences add up along the chain of parents, so a part ends at minus its own order
            // / 1000 from the root. Order 5 below a parent of order 3 gives -0.002, on top of the
            // parent's -0.003.
            float z = -(c.Order - parentOrder) * 0.001f;
            // SVG y runs down and world y runs up, hence the minus. With ppu 10, a pivot at 60,20
            // under a parent pivot at 50,40 gives x 1 and y 2. The bake's scale plays no part
            // here.
            float x = (c.Pivot[0] - parentPivot[0]) / ppu, y = -(c.Pivot[1] - parentPivot[1]) / ppu;
            sb.Append(pad).Append("  {\n");
            // The object's name gets a capital first letter, while the sprite path below keeps the
            // spelling of the PNG: arm becomes Arm but still points to arm.png.
            sb.Append(pad).Append("    \"name\": \"").Append(char.ToUpperInvariant(c.Name[0])).Append(c.Name, 1, c.Name.Length - 1).Append("\",\n");
            sb.Append(pad).Append("    \"pos\": ").Append(Vec(x, y, z)).Append(",\n");
            sb.Append(pad).Append("    \"components\": [ { \"type\": \"SpriteRenderer\", \"Sprite\": \"@").Append(folder).Append('/').Append(c.Name).Append(".png\"");
            // Depends on whether data-material was given, not on its values, so a neutral material
            // that is spelled out is written too.
            if (c.HasMaterial)
                sb.Append(", \"Material\": { \"Hue\": ").Append(Num(c.Material.Hue)).Append(", \"Saturation\": ").Append(Num(c.Material.Saturation))
                  .Append(", \"Brightness\": ").Append(Num(c.Material.Brightness)).Append(", \"Contrast\": ").Append(Num(c.Material.Contrast)).Append(" }");
            sb.Append(" } ],\n");
            AppendChildren(sb, folder, parts, c, c.Pivot, ppu, depth + 2);
            sb.Append(pad).Append("  },\n");
        }
        sb.Append(pad).Append("],\n");
    }

    // ---- rendering ----

    private int Pixels(float size) => Math.Max(1, (int)MathF.Round(size * _scale));

    private static XDocument Clone(XDocument doc) => new(doc);

    /// <summary>A copy of the document with every other part (and every data-guide element) hidden.</summary>
    private static XDocument Only(XDocument doc, XElement keep)
    {
        // The copy holds new element objects, so keep cannot be found in it by reference. Both
        // lists run in the same document order, and equal positions stand for the same element.
        var copy = new XDocument(doc);
        var original = doc.Descendants().ToList();
        var copied = copy.Descendants().ToList();
        for (int i = 0; i < original.Count; i++)
        {
            var e = original[i];
            if ((e.Attribute("data-part") != null && e != keep) || e.Attribute("data-guide") != null)
                copied[i].SetAttributeValue("display", "none");
        }
        return copy;
    }

    /// <summary>
    /// Changes the document it is given, so callers pass a copy. The returned bitmap belongs to the
    /// caller, who has to dispose it.
    /// </summary>
    private static SKBitmap Render(SvgSource src, XDocument doc, (float X, float Y, float W, float H) view, int w, int h)
    {
        var root = doc.Root!;
        // Plain pictures do not go through Only, so the guides have to be hidden here as well.
        foreach (var e in doc.Descendants().Where(e => e.Attribute("data-guide") != null))
            e.SetAttributeValue("display", "none");
        root.SetAttributeValue("viewBox", string.Join(' ', Num(view.X), Num(view.Y), Num(view.W), Num(view.H)));
        root.SetAttributeValue("width", w.ToString(CultureInfo.InvariantCulture));
        root.SetAttributeValue("height", h.ToString(CultureInfo.InvariantCulture));
        // The pixel size is rounded and may not match the view's proportions exactly; with none
        // the view fills the whole bitmap instead of being letterboxed.
        root.SetAttributeValue("preserveAspectRatio", "none");
        using var svg = new SKSvg();
        var picture = svg.FromSvg(doc.ToString(SaveOptions.DisableFormatting))
            ?? throw new ArtBakeException("art/" + src.Name + ": the SVG renderer could not read the file");
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var cull = picture.CullRect;
        if (cull.Width > 0 && cull.Height > 0) canvas.Scale(w / cull.Width, h / cull.Height);
        canvas.DrawPicture(picture);
        return bitmap;
    }

    /// <summary>
    /// Checks the outermost row or column on each side. Alpha up to 8 of 255 passes, so a faint
    /// antialiased fringe does not raise a warning.
    /// </summary>
    private static bool TouchesEdge(SKBitmap bitmap)
    {
        int w = bitmap.Width, h = bitmap.Height;
        for (int x = 0; x < w; x++)
            if (bitmap.GetPixel(x, 0).Alpha > 8 || bitmap.GetPixel(x, h - 1).Alpha > 8) return true;
        for (int y = 0; y < h; y++)
            if (bitmap.GetPixel(0, y).Alpha > 8 || bitmap.GetPixel(w - 1, y).Alpha > 8) return true;
        return false;
    }

    /// <summary>PNG with fixed settings and no metadata; fully opaque pictures drop the alpha channel.</summary>
    private static byte[] Encode(SKBitmap bitmap)
    {
        // Takes over the bitmap and disposes it, so callers must finish reading it first.
        using (bitmap)
        {
            bool opaque = true;
            var pixels = bitmap.GetPixelSpan();
            // Render and BakePortrait make RGBA bitmaps of four bytes a pixel, so alpha sits at 3,
            // 7, 11 and so on. One value below 255 settles the question.
            for (int i = 3; i < pixels.Length; i += 4)
                if (pixels[i] != 255) { opaque = false; break; }
            var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9);
            if (opaque)
            {
                using var rgb = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgb888x, SKAlphaType.Opaque));
                using var source = bitmap.PeekPixels();
                if (!source.ReadPixels(rgb.Info, rgb.GetPixels(), rgb.RowBytes)) throw new InvalidOperationException("Could not convert the picture to RGB.");
                return EncodePixels(rgb, options);
            }
            return EncodePixels(bitmap, options);
        }
    }

    private static byte[] EncodePixels(SKBitmap bitmap, SKPngEncoderOptions options)
    {
        using var pixmap = bitmap.PeekPixels() ?? throw new InvalidOperationException("The baked picture has no pixels to read.");
        using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("The PNG encoder failed.");
        return data.ToArray();
    }

    // ---- output ----

    private void Write(string relToContent, byte[] bytes)
    {
        var full = Path.Combine(_content, relToContent);
        // Compares the lengths first, which avoids reading the old file when they differ. An
        // identical file is not rewritten and keeps its modification time.
        bool same = File.Exists(full) && new FileInfo(full).Length == bytes.Length && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes);
        if (!same)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
        _files.Add(new BakedFile(relToContent, !same, bytes.Length));
    }

    private static StringBuilder SidecarStart(string rel) =>
        new StringBuilder("// Baked by tools/Gillbrawl.ArtBake from art/").Append(rel).Append(" (its data-* attributes): edit the SVG, not this file.\n{\n  \"kind\": \"Picture\",\n");

    /// <summary>
    /// The value goes in as it is, so it must already be valid JSON, such as the output of Num or
    /// Vec.
    /// </summary>
    private static void Field(StringBuilder sb, string name, string value) =>
        sb.Append("  \"").Append(name).Append("\": ").Append(value).Append(",\n");

    private static byte[] SidecarEnd(StringBuilder sb) => Encoding.UTF8.GetBytes(sb.Append("}\n").ToString());

    internal static string Num(float v)
    {
        // Rounds before the zero test, so that a tiny negative such as -0.00001 also counts as
        // zero. Invariant culture keeps the decimal point a dot on each machine, for the JSON as
        // well as the SVG viewBox.
        double r = Math.Round(v, 4);
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0.####", CultureInfo.InvariantCulture);
    }

    private static string Vec(params float[] v) => "[" + string.Join(", ", v.Select(Num)) + "]";

    /// <summary>
    /// Forward slashes on each platform, which the ../ check, the draft filter and the paths
    /// written into the output rely on.
    /// </summary>
    private static string Rel(string folder, string full) => Path.GetRelativePath(folder, full).Replace('\\', '/');
}
