/*
 * Turns SVG text into a flat list of painted items in document coordinates. Read loads the XML,
 * lets Context.Index collect ids and style rules, settles the drawing's size and tolerance, and
 * then starts Context.Walk. That order matters: references may point forward in the document, and
 * lengths and flattening need the size. Walk descends recursively, passing transform, style and
 * clips down as arguments, and for a shape calls Geometry and Paint and adds an item to the shared
 * drawing. Unsupported content mostly leads to a warning, while unreadable XML, a wrong root or a
 * missing size throws InvalidDataException.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Clipper2Lib;
using Huebook.Engine.Core;

namespace Huebook.Pictures.Svg;

/// <summary>
/// Reads flat-colour drawings: paths, basic shapes, groups with transforms, use/defs, clip paths, simple
/// class styles, inherited fill and stroke properties. Gradients count as the mean of their stops; text,
/// images, masks and filters are left out with a warning.
/// </summary>
public static class SvgReader
{
    /// <summary>
    /// Bounds how many use references may nest, so that an element which refers back to itself ends
    /// the recursion.
    /// </summary>
    private const int MaxUseDepth = 16;

    public static SvgDrawing ReadFile(string path, SvgReadOptions? options = null) =>
        Read(File.ReadAllText(path), options, Path.GetFileName(path));

    public static SvgDrawing Read(string text, SvgReadOptions? options = null, string name = "drawing")
    {
        options ??= new SvgReadOptions();
        XDocument doc;
        try
        {
            // no DTDs: an entity declaration could expand without bound or reach outside the file
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(text), settings);
            doc = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            // Bad XML leaves as the same exception type as a wrong root or a missing size, with
            // the drawing's name in front.
            throw new InvalidDataException($"{name}: not readable XML: {e.Message}", e);
        }
        var root = doc.Root;
        if (root == null || root.Name.LocalName != "svg") throw new InvalidDataException($"{name}: the root element is not <svg>");
        var ctx = new Context(options, name);
        // Must come before the walk, since a use, gradient or clip path may be defined after the
        // element that names it.
        ctx.Index(root);
        var drawing = ctx.Drawing;

        var vb = SvgScanner.Numbers(Attr(root, "viewBox"));
        double w = SvgScanner.Length(Attr(root, "width"), 0, 0), h = SvgScanner.Length(Attr(root, "height"), 0, 0);
        // A usable viewBox wins over width and height, because shape coordinates are written in
        // its units: viewBox "0 0 100 50" with width 200 gives a drawing 100 wide. Without one the
        // origin stays at 0,0.
        if (vb.Count == 4 && vb[2] > 0 && vb[3] > 0)
        {
            drawing.X = vb[0]; drawing.Y = vb[1]; drawing.Width = vb[2]; drawing.Height = vb[3];
        }
        else if (w > 0 && h > 0)
        {
            drawing.Width = w; drawing.Height = h;
        }
        else throw new InvalidDataException($"{name}: neither a viewBox nor a width and height");
        // Document units: with the default of 1/2000, a drawing 100 by 50 allows a deviation of
        // 0.05.
        ctx.Tolerance = options.Tolerance * Math.Max(drawing.Width, drawing.Height);

        // The walk starts from the identity, so a viewBox origin is not subtracted; items keep
        // their written coordinates and Drawing.X and Y tell where the visible rectangle begins.
        ctx.Walk(root, Affine.Identity, Style.Root, new List<PathsD>(), 0, isRoot: true);
        return drawing;
    }

    private static string? Attr(XElement e, string name) => e.Attribute(name)?.Value;

    /// <summary>
    /// The namespaced xlink form is tried first, then the plain attribute; null when the element
    /// has neither.
    /// </summary>
    private static string? Href(XElement e) =>
        e.Attribute(XName.Get("href", "http://www.w3.org/1999/xlink"))?.Value ?? e.Attribute("href")?.Value;

    /// <summary>
    /// The properties handed from parent to child. Paints and the stroke width stay text, since
    /// currentColor, gradient references and relative lengths can only be resolved at the shape.
    /// Opacity is the running product of the ancestors' and the element's own.
    /// </summary>
    private sealed record Style(
        string Fill, string FillRule, double FillOpacity, string Stroke, double StrokeOpacity, string StrokeWidth,
        string LineJoin, string LineCap, double MiterLimit, string Color, double Opacity, bool Visible, string ClipRule)
    {
        /// <summary>
        /// The values in force before the root element's own declarations: black fill, no stroke,
        /// width 1.
        /// </summary>
        public static readonly Style Root = new("black", "nonzero", 1, "none", 1, "1", "miter", "butt", 4, "black", 1, true, "nonzero");
    }

    /// <summary>
    /// The state of a single Read call: the drawing being filled, the lookup tables and the
    /// messages already given.
    /// </summary>
    private sealed class Context(SvgReadOptions options, string name)
    {
        public readonly SvgDrawing Drawing = new();
        /// <summary>
        /// In document units, and set by Read before the walk; Geometry converts it to each shape's
        /// own units.
        /// </summary>
        public double Tolerance;
        private readonly Dictionary<string, XElement> byId = new(StringComparer.Ordinal);
        /// <summary>
        /// Keys are selectors as written, with their dot or hash, or a bare tag name; values map
        /// property names to values.
        /// </summary>
        private readonly Dictionary<string, Dictionary<string, string>> classes = new(StringComparer.Ordinal);
        private readonly HashSet<string> warned = new(StringComparer.Ordinal);

        public void Warn(string message)
        {
            // A repeated message is stored once, so a thousand equal faults give one warning line.
            if (warned.Add(message)) Drawing.Warnings.Add($"{name}: {message}");
        }

        public void Index(XElement root)
        {
            foreach (var e in root.DescendantsAndSelf())
            {
                var id = Attr(e, "id");
                // The first element with a given id keeps it; later duplicates are ignored.
                if (id != null) byId.TryAdd(id, e);
                if (e.Name.LocalName == "style") ReadStyleSheet(e.Value);
            }
        }

        // Only simple selectors: ".a", ".a,.b", "rect", "#id"; enough for what drawing programs export.
        private void ReadStyleSheet(string css)
        {
            // Rules end at the first missing brace, and those before it stay. A compound selector
            // such as "g .a" is stored too, but Declarations looks up single names, so it has no
            // effect.
            int i = 0;
            while (i < css.Length)
            {
                int open = css.IndexOf('{', i);
                if (open < 0) break;
                int close = css.IndexOf('}', open);
                if (close < 0) break;
                var selectors = css[i..open];
                var body = ParseDeclarations(css[(open + 1)..close]);
                foreach (var sel in selectors.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    if (!classes.TryGetValue(sel, out var map)) classes[sel] = map = new Dictionary<string, string>(StringComparer.Ordinal);
                    // Rules for the same selector merge property by property:
                    // ".a{fill:red;stroke:blue}" followed by ".a{fill:green}" leaves a green fill
                    // and a blue stroke.
                    foreach (var kv in body) map[kv.Key] = kv.Value;
                }
                i = close + 1;
            }
        }

        private static Dictionary<string, string> ParseDeclarations(string text)
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var decl in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                // Only the first colon separates, so a value may contain colons itself.
                int colon = decl.IndexOf(':');
                if (colon <= 0) continue;
                var k = decl[..colon].Trim().ToLowerInvariant();
                var v = decl[(colon + 1)..].Trim();
                // The mark is ten characters long and is cut off so that the value can be read; it
                // gives the declaration no extra precedence here.
                if (v.EndsWith("!important", StringComparison.OrdinalIgnoreCase)) v = v[..^10].Trim();
                map[k] = v;
            }
            return map;
        }

        /// <summary>Presentation attributes, then class and id rules, then the style attribute: later wins.</summary>
        private Dictionary<string, string> Declarations(XElement e)
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            // Attributes with a namespace, such as xlink:href, are left out. Geometry attributes
            // such as d or cx do enter the map, so Geometry reads them from here and a style may
            // override them.
            foreach (var a in e.Attributes())
                if (a.Name.NamespaceName.Length == 0) map[a.Name.LocalName] = a.Value.Trim();
            if (classes.Count > 0)
            {
                // Tag rules come before class and id rules. Among classes the order in the class
                // attribute decides, so for class="a b" the rules of .b win.
                if (classes.TryGetValue(e.Name.LocalName, out var byTag)) Merge(map, byTag);
                foreach (var cls in (Attr(e, "class") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    if (classes.TryGetValue("." + cls, out var rules)) Merge(map, rules);
                var id = Attr(e, "id");
                if (id != null && classes.TryGetValue("#" + id, out var byIdRules)) Merge(map, byIdRules);
            }
            var style = Attr(e, "style");
            if (style != null) Merge(map, ParseDeclarations(style));
            return map;

            static void Merge(Dictionary<string, string> into, Dictionary<string, string> from)
            {
                foreach (var kv in from) into[kv.Key] = kv.Value;
            }
        }

        /// <summary>
        /// A percentage becomes a fraction, "50%" giving 0.5. A missing or unreadable value,
        /// "inherit" included, gives the fallback, which for inherited properties is the parent's
        /// value.
        /// </summary>
        private static double Num(Dictionary<string, string> d, string key, double fallback)
        {
            if (!d.TryGetValue(key, out var v)) return fallback;
            v = v.Trim();
            bool percent = v.EndsWith('%');
            if (percent) v = v[..^1];
            return double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double x) ? (percent ? x / 100 : x) : fallback;
        }

        /// <summary>
        /// An empty value or "inherit" counts as not set and yields the fallback.
        /// </summary>
        private static string Str(Dictionary<string, string> d, string key, string fallback) =>
            d.TryGetValue(key, out var v) && v.Length > 0 && v != "inherit" ? v : fallback;

        /// <summary>
        /// Combines the parent's style with the element's declarations. The declarations are also
        /// handed back, because transform, clip-path, display and the geometry are not inherited
        /// and the caller reads them itself.
        /// </summary>
        private Style Cascade(XElement e, Style parent, out Dictionary<string, string> decl)
        {
            decl = Declarations(e);
            bool visible = parent.Visible;
            // Visibility replaces the inherited value, so a visible child of a hidden group is
            // drawn.
            if (decl.TryGetValue("visibility", out var vis)) visible = vis is not ("hidden" or "collapse");
            return new Style(
                Str(decl, "fill", parent.Fill),
                Str(decl, "fill-rule", parent.FillRule),
                Math.Clamp(Num(decl, "fill-opacity", parent.FillOpacity), 0, 1),
                Str(decl, "stroke", parent.Stroke),
                Math.Clamp(Num(decl, "stroke-opacity", parent.StrokeOpacity), 0, 1),
                Str(decl, "stroke-width", parent.StrokeWidth),
                Str(decl, "stroke-linejoin", parent.LineJoin),
                Str(decl, "stroke-linecap", parent.LineCap),
                Num(decl, "stroke-miterlimit", parent.MiterLimit),
                Str(decl, "color", parent.Color),
                // opacity is not inherited, but a group's opacity multiplies into everything inside it
                parent.Opacity * Math.Clamp(Num(decl, "opacity", 1), 0, 1),
                visible,
                Str(decl, "clip-rule", parent.ClipRule));
        }

        /// <summary>
        /// Handles one element and its subtree. The parent's matrix, style and clips are never
        /// changed; the element derives its own and passes those on, so siblings do not affect each
        /// other.
        /// </summary>
        public void Walk(XElement e, Affine parentCtm, Style parentStyle, List<PathsD> clips, int useDepth, bool isRoot = false)
        {
            string tag = e.Name.LocalName;
            // Elements of other namespaces, such as an editor's private data, are skipped with
            // their content and without a warning.
            if (e.Name.NamespaceName is not ("" or "http://www.w3.org/2000/svg")) return;
            switch (tag)
            {
                // These paint nothing where they stand; clip paths, gradients and symbols take
                // effect only when something refers to them.
                case "defs" or "symbol" or "clipPath" or "mask" or "pattern" or "linearGradient" or "radialGradient"
                    or "style" or "title" or "desc" or "metadata" or "marker" or "filter" or "script":
                    return;
                case "text" or "image" or "foreignObject":
                    Warn($"<{tag}> is not supported and was left out");
                    return;
            }
            var style = Cascade(e, parentStyle, out var decl);
            // Unlike visibility, this drops the whole subtree, and no child can bring itself back.
            if (decl.TryGetValue("display", out var display) && display == "none") return;

            var ctm = parentCtm;
            if (decl.TryGetValue("transform", out var tf))
            {
                // The element's own transform acts first, then the parent's. An unreadable one
                // leaves the parent's matrix in force.
                if (Affine.TryParse(tf, out var local)) ctm = local.Then(parentCtm);
                else Warn($"unreadable transform \"{tf}\" ignored");
            }
            if (!isRoot && tag == "svg")
            {
                double x = SvgScanner.Length(Attr(e, "x"), 0), y = SvgScanner.Length(Attr(e, "y"), 0);
                ctm = Affine.Translate(x, y).Then(ctm);
            }
            if (decl.TryGetValue("mask", out var mask) && mask != "none") Warn("masks are not supported and were ignored");
            if (decl.TryGetValue("filter", out var filter) && filter != "none") Warn("filters are not supported and were ignored");

            var myClips = clips;
            if (decl.TryGetValue("clip-path", out var clipRef) && clipRef != "none")
            {
                // Uses the matrix that already includes the element's own transform, because a
                // clip path lies in the coordinates of the element it clips.
                var clip = ClipArea(clipRef, ctm, useDepth);
                if (clip != null)
                {
                    // A copy, since the parent's list is shared with siblings and with items
                    // already added. A clip that could not be resolved leaves the inherited clips
                    // as they are.
                    myClips = new List<PathsD>(clips) { clip };
                }
            }

            switch (tag)
            {
                case "svg" or "g" or "a" or "switch":
                    foreach (var child in e.Elements()) Walk(child, ctm, style, myClips, useDepth);
                    return;
                case "use":
                {
                    var target = Resolve(Href(e));
                    if (target == null)
                    {
                        Warn($"<use> of a missing element \"{Href(e)}\"");
                        return;
                    }
                    // Each step through a reference raises the depth by one, so a use inside its
                    // own target stops here with a warning and not in a stack overflow.
                    if (useDepth >= MaxUseDepth)
                    {
                        Warn("<use> nested too deeply (a reference loop?)");
                        return;
                    }
                    double x = SvgScanner.Length(Attr(e, "x"), 0), y = SvgScanner.Length(Attr(e, "y"), 0);
                    // The offset acts inside the use element's own transform: with x = 10 and
                    // scale(2) the target moves by 20.
                    var useCtm = Affine.Translate(x, y).Then(ctm);
                    if (target.Name.LocalName == "symbol")
                    {
                        // Walk returns at once for a symbol, so its children are walked from here,
                        // with the symbol's own style taken into account.
                        var symStyle = Cascade(target, style, out _);
                        foreach (var child in target.Elements()) Walk(child, useCtm, symStyle, myClips, useDepth + 1);
                    }
                    else Walk(target, useCtm, style, myClips, useDepth + 1);
                    return;
                }
            }

            var shape = Geometry(e, tag, decl, ctm);
            if (shape == null) return;
            // Tested only at the shape, not on the way down, so that a child can override a hidden
            // parent.
            if (!style.Visible) return;
            var item = new SvgItem { Source = $"<{tag}{(Attr(e, "id") is { } id ? " id=\"" + id + "\"" : "")}>", Clips = myClips };
            foreach (var sp in shape)
            {
                var pts = new PathD(sp.Points.Count);
                // Points are transformed after flattening; Geometry has already tightened the
                // tolerance to allow for the enlargement.
                foreach (var p in sp.Points) pts.Add(ctm.Apply(p));
                item.Paths.Add(new SubPath(pts, sp.Closed));
            }
            item.FillRule = style.FillRule == "evenodd" ? FillRule.EvenOdd : FillRule.NonZero;
            // A line has no inside, so it can only be stroked.
            if (tag != "line") item.Fill = Paint(style.Fill, style, style.FillOpacity);
            item.Stroke = Paint(style.Stroke, style, style.StrokeOpacity);
            if (item.Stroke != null)
            {
                // The reference for relative widths is the root of (w² + h²) / 2, which for 300 by
                // 400 is about 353.6.
                double sw = SvgScanner.Length(style.StrokeWidth, Math.Sqrt((Drawing.Width * Drawing.Width + Drawing.Height * Drawing.Height) / 2), 1);
                // The root of the area scale serves as one mean scale: scale(4, 1) makes a width
                // of 2 into 4. Abs allows for mirroring, and a transform that flattens the shape
                // to nothing gives 0 and drops the stroke.
                item.StrokeWidth = sw * Math.Sqrt(Math.Abs(ctm.Determinant));
                if (item.StrokeWidth <= 0) item.Stroke = null;
                item.Join = style.LineJoin switch { "round" => StrokeJoin.Round, "bevel" => StrokeJoin.Bevel, _ => StrokeJoin.Miter };
                item.Cap = style.LineCap switch { "round" => StrokeCap.Round, "square" => StrokeCap.Square, _ => StrokeCap.Butt };
                item.MiterLimit = Math.Max(1, style.MiterLimit);
            }
            // An element with neither paint leaves no item behind.
            if (item.Fill != null || item.Stroke != null) Drawing.Items.Add(item);
        }

        /// <summary>
        /// Accepts "#a" and "url(#a)", with or without quotes, and only looks inside this document.
        /// Empty text, another kind of address or an unknown id gives null.
        /// </summary>
        private XElement? Resolve(string? reference)
        {
            if (string.IsNullOrEmpty(reference)) return null;
            var r = reference.Trim();
            if (r.StartsWith("url(", StringComparison.Ordinal))
            {
                int close = r.IndexOf(')');
                // In "url(#sun)" the bracket closes at index 8, so the slice from 4 to 8 is
                // "#sun".
                r = close > 4 ? r[4..close].Trim().Trim('"', '\'') : r;
            }
            if (!r.StartsWith('#')) return null;
            return byId.GetValueOrDefault(r[1..]);
        }

        /// <summary>
        /// Resolves a fill or stroke value to an opaque colour; null means that this part of the
        /// shape is not painted.
        /// </summary>
        private Color32? Paint(string value, Style style, double ownOpacity)
        {
            Color32 color;
            var v = value.Trim();
            if (v.StartsWith("url(", StringComparison.Ordinal))
            {
                var target = Resolve(v);
                if (target == null || !TryGradientColor(target, out color))
                {
                    // "url(#x) red" names a fallback colour
                    int close = v.IndexOf(')');
                    // Text after the closing bracket is used only when the reference leads to no
                    // gradient with readable stops.
                    var fallback = close >= 0 ? v[(close + 1)..].Trim() : "";
                    if (fallback.Length == 0 || !SvgColors.TryParse(fallback, out color, out _))
                    {
                        Warn($"paint \"{v}\" names no usable gradient; left out");
                        return null;
                    }
                }
                else Warn("gradients are painted with the mean colour of their stops");
            }
            else if (v == "currentColor")
            {
                if (!SvgColors.TryParse(style.Color, out color, out _)) return null;
            }
            else if (!SvgColors.TryParse(v, out color, out bool none))
            {
                if (!none) Warn($"unreadable colour \"{v}\"; left out");
                return null;
            }
            // The opacities of the groups, the paint and the colour multiply. With 0.8, 0.7 and 1
            // the product 0.56 passes the default threshold of 0.5 and is painted opaque; 0.8, 0.6
            // and 1 give 0.48 and are left out.
            double opacity = style.Opacity * ownOpacity * (color.A / 255.0);
            if (opacity < options.OpacityThreshold) return null;
            color.A = 255;
            return color;
        }

        private bool TryGradientColor(XElement gradient, out Color32 color)
        {
            color = default;
            var seen = new HashSet<XElement>();
            var g = gradient;
            // A gradient without stops of its own borrows them from the one it refers to. The set
            // of visited elements ends the search when such references form a loop.
            while (g != null && seen.Add(g))
            {
                var stops = g.Elements().Where(s => s.Name.LocalName == "stop").ToList();
                if (stops.Count > 0)
                {
                    double r = 0, gr = 0, b = 0;
                    int n = 0;
                    foreach (var s in stops)
                    {
                        var d = Declarations(s);
                        // Unreadable stops are left out of both sum and count, so they do not
                        // darken the mean. A stop without a colour counts as black.
                        if (!SvgColors.TryParse(Str(d, "stop-color", "black"), out var c, out _)) continue;
                        r += c.R; gr += c.G; b += c.B; n++;
                    }
                    if (n == 0) return false;
                    // A plain mean, without regard to the stops' offsets or opacity: red and blue
                    // give 128, 0, 128.
                    color = new Color32((byte)Math.Round(r / n), (byte)Math.Round(gr / n), (byte)Math.Round(b / n), 255);
                    return true;
                }
                g = Resolve(Href(g));
            }
            return false;
        }

        /// <summary>
        /// Returns the union of the clip path's shapes in document coordinates. Null means the
        /// reference is ignored and nothing is clipped, whereas an empty area is a real clip with
        /// no inside.
        /// </summary>
        private PathsD? ClipArea(string reference, Affine ctm, int useDepth)
        {
            var clip = Resolve(reference);
            if (clip == null || clip.Name.LocalName != "clipPath")
            {
                Warn($"clip-path \"{reference}\" names no clipPath; ignored");
                return null;
            }
            if (Attr(clip, "clipPathUnits") == "objectBoundingBox")
            {
                Warn("clip paths in bounding-box units are not supported; ignored");
                return null;
            }
            var clipCtm = ctm;
            // The clip path's own transform acts before the matrix of the element being clipped.
            if (Attr(clip, "transform") is { } ct && Affine.TryParse(ct, out var local)) clipCtm = local.Then(ctm);
            var area = new PathsD();
            foreach (var child in ClipShapes(clip, useDepth))
            {
                var decl = Declarations(child.element);
                var childCtm = child.ctm.Then(clipCtm);
                // From the inside out: the shape's transform, the placement by a use element, the
                // clip path, then the clipped element.
                if (decl.TryGetValue("transform", out var tf) && Affine.TryParse(tf, out var t)) childCtm = t.Then(child.ctm).Then(clipCtm);
                var geometry = Geometry(child.element, child.element.Name.LocalName, decl, childCtm);
                if (geometry == null) continue;
                var paths = new PathsD();
                foreach (var sp in geometry)
                {
                    var pts = new PathD(sp.Points.Count);
                    foreach (var p in sp.Points) pts.Add(childCtm.Apply(p));
                    paths.Add(pts);
                }
                var rule = Str(decl, "clip-rule", "nonzero") == "evenodd" ? FillRule.EvenOdd : FillRule.NonZero;
                // The inner union applies the shape's own fill rule, so an even-odd hole stays a
                // hole; only then can shapes with different rules be joined under one rule.
                area = Clipper.Union(area, Clipper.Union(paths, rule), FillRule.NonZero);
            }
            return area;
        }

        /// <summary>
        /// Yields each shape with the placement a use element gives it, or the identity for a
        /// direct child. A use is followed one step, and one with a missing target is skipped.
        /// </summary>
        private IEnumerable<(XElement element, Affine ctm)> ClipShapes(XElement clip, int useDepth)
        {
            foreach (var child in clip.Elements())
            {
                if (child.Name.LocalName == "use" && useDepth < MaxUseDepth)
                {
                    var target = Resolve(Href(child));
                    if (target == null) continue;
                    double x = SvgScanner.Length(Attr(child, "x"), 0), y = SvgScanner.Length(Attr(child, "y"), 0);
                    var t = Affine.Translate(x, y);
                    if (Attr(child, "transform") is { } tf && Affine.TryParse(tf, out var ut)) t = t.Then(ut);
                    yield return (target, t);
                }
                else yield return (child, Affine.Identity);
            }
        }

        /// <summary>The element's outline in its own coordinates, flattened finely enough for its transform.</summary>
        private List<SubPath>? Geometry(XElement e, string tag, Dictionary<string, string> decl, Affine ctm)
        {
            // The floor avoids a division by zero for a transform that shrinks everything to a
            // point.
            double scale = Math.Max(ctm.MaxScale, 1e-12);
            // Flattening happens before the transform, so the tolerance shrinks by the largest
            // enlargement: 0.05 under a scale of 10 becomes 0.005.
            double tol = Tolerance / scale;
            double refW = Drawing.Width, refH = Drawing.Height, refD = Math.Sqrt((refW * refW + refH * refH) / 2);
            // Horizontal lengths refer to the drawing's width, vertical ones to its height and
            // radii to the diagonal measure.
            double L(string key, double reference) => SvgScanner.Length(decl.GetValueOrDefault(key), reference, 0);
            switch (tag)
            {
                case "path":
                    return SvgPathData.Parse(decl.GetValueOrDefault("d"), tol, Warn);
                case "rect":
                {
                    double x = L("x", refW), y = L("y", refH), w = L("width", refW), h = L("height", refH);
                    if (w <= 0 || h <= 0) return null;
                    bool hasRx = decl.ContainsKey("rx"), hasRy = decl.ContainsKey("ry");
                    double rx = L("rx", refW), ry = L("ry", refH);
                    // A single given radius serves for both directions; each is then limited to
                    // half its side, so 80 on a rectangle 100 wide becomes 50.
                    if (hasRx && !hasRy) ry = rx;
                    if (hasRy && !hasRx) rx = ry;
                    rx = Math.Clamp(rx, 0, w / 2);
                    ry = Math.Clamp(ry, 0, h / 2);
                    var pts = new PathD();
                    if (rx <= 0 || ry <= 0)
                    {
                        pts.Add(new PointD(x, y)); pts.Add(new PointD(x + w, y)); pts.Add(new PointD(x + w, y + h)); pts.Add(new PointD(x, y + h));
                    }
                    else
                    {
                        // Runs along the top edge, then right, bottom and left. Arc does not add
                        // its start point, so the end of each straight edge is added here first.
                        pts.Add(new PointD(x + rx, y));
                        pts.Add(new PointD(x + w - rx, y));
                        SvgPathData.Arc(pts, new PointD(x + w - rx, y), rx, ry, 0, false, true, new PointD(x + w, y + ry), tol);
                        pts.Add(new PointD(x + w, y + h - ry));
                        SvgPathData.Arc(pts, new PointD(x + w, y + h - ry), rx, ry, 0, false, true, new PointD(x + w - rx, y + h), tol);
                        pts.Add(new PointD(x + rx, y + h));
                        SvgPathData.Arc(pts, new PointD(x + rx, y + h), rx, ry, 0, false, true, new PointD(x, y + h - ry), tol);
                        pts.Add(new PointD(x, y + ry));
                        SvgPathData.Arc(pts, new PointD(x, y + ry), rx, ry, 0, false, true, new PointD(x + rx, y), tol);
                        // The last arc ends on the first point, which a closed outline must not
                        // repeat.
                        pts.RemoveAt(pts.Count - 1);
                    }
                    return [new SubPath(pts, true)];
                }
                case "circle":
                {
                    double r = L("r", refD);
                    return r > 0 ? [new SubPath(Ellipse(L("cx", refW), L("cy", refH), r, r, tol), true)] : null;
                }
                case "ellipse":
                {
                    double rx = L("rx", refW), ry = L("ry", refH);
                    if (decl.ContainsKey("rx") && !decl.ContainsKey("ry")) ry = rx;
                    if (decl.ContainsKey("ry") && !decl.ContainsKey("rx")) rx = ry;
                    return rx > 0 && ry > 0 ? [new SubPath(Ellipse(L("cx", refW), L("cy", refH), rx, ry, tol), true)] : null;
                }
                case "line":
                {
                    var pts = new PathD { new PointD(L("x1", refW), L("y1", refH)), new PointD(L("x2", refW), L("y2", refH)) };
                    return [new SubPath(pts, false)];
                }
                case "polyline" or "polygon":
                {
                    var n = SvgScanner.Numbers(decl.GetValueOrDefault("points"));
                    // Fewer than two full points make no shape. With more, a single number left
                    // over at the end is ignored by the loop.
                    if (n.Count < 4) return null;
                    var pts = new PathD(n.Count / 2);
                    for (int i = 0; i + 1 < n.Count; i += 2) pts.Add(new PointD(n[i], n[i + 1]));
                    return [new SubPath(pts, tag == "polygon")];
                }
                default:
                    Warn($"<{tag}> is not a shape; left out");
                    return null;
            }
        }

        private static PathD Ellipse(double cx, double cy, double rx, double ry, double tol)
        {
            // At least eight points, so that a tiny circle keeps a round shape. The loop stops
            // before the full turn, because the closed outline returns to the first point by
            // itself.
            int n = Math.Max(8, SvgPathData.ArcSteps(Math.Max(rx, ry), 2 * Math.PI, tol));
            var pts = new PathD(n);
            for (int i = 0; i < n; i++)
            {
                double t = 2 * Math.PI * i / n;
                pts.Add(new PointD(cx + rx * Math.Cos(t), cy + ry * Math.Sin(t)));
            }
            return pts;
        }
    }
}
