/*
 * Paint fixes one scale and one frame for the whole drawing, then works on the items in parallel.
 * Each item narrows the frame by its clips, and its fill and stroke are cut to what remains; areas
 * that come out empty are dropped. All geometry is done in whole grid units, while the returned
 * width and height are in picture units. An item gives at most two shapes, fill before stroke.
 */
using Clipper2Lib;
using Huebook.Pictures.Svg;

namespace Huebook.Pictures;

/// <summary>
/// Turns a drawing's items into painted areas on the picture grid: fills under their fill rule, strokes as
/// outlines offset to their width, both cut by their clip paths; y is flipped so that it points up.
/// </summary>
public static class SvgPainter
{
    public static List<PaintedShape> Paint(SvgDrawing drawing, float size, out float width, out float height)
    {
        // The longer side becomes size, so it must be above zero: a 200 by 100 drawing at size 10
        // has scale 0.05, width 10 and height 5.
        double scale = size / Math.Max(drawing.Width, drawing.Height);
        width = (float)(drawing.Width * scale);
        height = (float)(drawing.Height * scale);
        double gridScale = scale * PictureGrid.Scale;
        double top = drawing.Y + drawing.Height;

        // Moves the drawing's bottom left corner to 0, 0. Subtracting from top flips y: the bottom
        // edge lands on 0 and the top edge on the full height.
        Path64 ToGrid(PathD path)
        {
            var r = new Path64(path.Count);
            foreach (var p in path)
                r.Add(new Point64((long)Math.Round((p.x - drawing.X) * gridScale), (long)Math.Round((top - p.y) * gridScale)));
            return r;
        }

        var frame = new Paths64 { Clipper.MakePath([0, 0, (long)Math.Round(drawing.Width * gridScale), 0,
            (long)Math.Round(drawing.Width * gridScale), (long)Math.Round(drawing.Height * gridScale), 0, (long)Math.Round(drawing.Height * gridScale)]) };
        // Curves in round joins and caps may stray by 1/4000 of the longer side, but the tolerance
        // is at least one grid unit.
        double arcTolerance = Math.Max(1, 0.5 / 2000 * size * PictureGrid.Scale);

        // items are painted independently, then kept in drawing order
        var painted = new List<PaintedShape>?[drawing.Items.Count];
        // Iterations share only data they read and each writes its own slot, so no lock is needed.
        Parallel.For(0, drawing.Items.Count, k =>
        {
            var item = drawing.Items[k];
            var shapes = painted[k] = new List<PaintedShape>(2);
            var clip = frame;
            foreach (var c in item.Clips)
            {
                var cp = new Paths64(c.Count);
                foreach (var p in c) cp.Add(ToGrid(p));
                // Each clip cuts the result of the ones before. Intersect returns new paths, so
                // the shared frame stays intact; a clip without area leaves nothing to paint.
                clip = Clipper.Intersect(clip, cp, FillRule.NonZero);
            }
            if (item.Fill is { } fill)
            {
                // Union runs first because only the item's own paths follow its fill rule; the
                // outlines it returns can then be cut under NonZero.
                var paths = new Paths64();
                foreach (var sp in item.Paths)
                    if (sp.Points.Count >= 3) paths.Add(ToGrid(sp.Points));
                // flipping y turns every outline around; the fill rules do not care
                var area = Clipper.Intersect(Clipper.Union(paths, item.FillRule), clip, FillRule.NonZero);
                if (area.Count > 0) shapes.Add(new PaintedShape(area, fill, item.Source));
            }
            if (item.Stroke is { } stroke)
            {
                var offset = new ClipperOffset(item.MiterLimit, arcTolerance);
                var join = item.Join switch { StrokeJoin.Round => JoinType.Round, StrokeJoin.Bevel => JoinType.Bevel, _ => JoinType.Miter };
                var end = item.Cap switch { StrokeCap.Round => EndType.Round, StrokeCap.Square => EndType.Square, _ => EndType.Butt };
                foreach (var sp in item.Paths)
                {
                    if (sp.Points.Count < 2) continue;
                    var path = ToGrid(sp.Points);
                    // A closed path has no ends, so it gets joins all round and the cap style
                    // applies to open paths only.
                    offset.AddPath(path, join, sp.Closed ? EndType.Joined : end);
                }
                var outline = new Paths64();
                // The offset grows to both sides of the line, hence half the stroke width.
                offset.Execute(item.StrokeWidth * gridScale / 2, outline);
                var area = Clipper.Intersect(outline, clip, FillRule.NonZero);
                if (area.Count > 0) shapes.Add(new PaintedShape(area, stroke, item.Source + " stroke") { IsStroke = true });
            }
        });
        var all = new List<PaintedShape>();
        // Every slot was filled as its iteration began, so none is null here, and walking them by
        // index restores the drawing order.
        foreach (var list in painted) all.AddRange(list!);
        return all;
    }
}
