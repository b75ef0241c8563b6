/*
 * Throws a fixed set of small images out from the centre and moves them by hand each frame. Play
 * prepares colours and pieces, draws a random velocity and spin for each, and resets the age;
 * Update then advances the age, applies gravity, fades the pieces and switches them off at the
 * end. The velocity and spin arrays run parallel to the piece list, so an index means the same
 * piece in all three.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Palette;
using UiImage = Huebook.Engine.UI.Image;

namespace Huebook.Coloring;

/// <summary>
/// A short burst of confetti in the picture's colours, played each time its object is switched on and gone
/// after <see cref="Duration"/> seconds.
/// </summary>
public sealed class ConfettiBurst : Component
{
    public int Count = 36;
    public float Duration = 2.2f;
    /// <summary>Initial speed in UI units per second.</summary>
    public float Speed = 520f;
    public float Gravity = 520f;
    public float PieceSize = 12f;
    public Sprite? PieceSprite;
    /// <summary>Used when the palette has no colours to offer.</summary>
    public List<Color> FallbackColors = new();

    private readonly List<RectTransform> pieces = new();
    private Vector2[] velocity = [];
    private float[] spin = [];
    private float age;
    /// <summary>
    /// Raised with each burst: the first uses 7, the next 8, so bursts of one component differ
    /// while a new component repeats the same series.
    /// </summary>
    private int seed = 7;

    public bool IsPlaying => age < Duration;

    public IReadOnlyList<RectTransform> Pieces => pieces;

    protected override void OnEnable() => Play();

    /// <summary>
    /// May be called during a burst, which then starts over from the centre with the same pieces.
    /// </summary>
    public void Play()
    {
        var colors = Colors();
        EnsurePieces();
        var random = new Random(seed++);
        velocity = new Vector2[pieces.Count];
        spin = new float[pieces.Count];
        for (int i = 0; i < pieces.Count; i++)
        {
            // All around; gravity then brings every piece down.
            float angle = 2f * MathF.PI * (float)random.NextDouble();
            // Between 45% and 100% of Speed, so 234 to 520 units per second at the default, which
            // spreads the pieces out instead of forming a ring.
            float speed = Speed * (0.45f + 0.55f * (float)random.NextDouble());
            velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            // From -540 to 540 degrees per second, so pieces turn either way.
            spin[i] = (float)(random.NextDouble() * 2 - 1) * 540f;
            var piece = pieces[i];
            piece.AnchoredPosition = Vector2.Zero;
            piece.LocalEulerAngles = new Vector3(0, 0, (float)random.NextDouble() * 360f);
            var image = piece.SceneObject.GetComponent<UiImage>()!;
            // Colours are dealt in turn: with 5 colours, piece 7 gets colour 2. White covers the
            // case where palette and fallback are both empty.
            image.Color = colors.Count > 0 ? colors[i % colors.Count] : Color.White;
            piece.SceneObject.SetActive(true);
        }
        age = 0f;
    }

    protected override void Update()
    {
        // Leaves a finished burst idle, and keeps a Duration of zero from reaching the division
        // below.
        if (age >= Duration) return;
        float dt = GameTime.DeltaTime;
        age += dt;
        // Share of the burst that has passed, capped at 1 so a long last frame cannot make the
        // opacity negative. At 1.65 of 2.2 seconds it is 0.75, which gives an opacity of 0.5.
        float t = Math.Clamp(age / Duration, 0f, 1f);
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            velocity[i].Y -= Gravity * dt;
            piece.AnchoredPosition += velocity[i] * dt;
            var e = piece.LocalEulerAngles;
            piece.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + spin[i] * dt);
            var image = piece.SceneObject.GetComponent<UiImage>()!;
            var c = image.Color;
            // Full colour for the first half, then fading out.
            image.Color = new Color(c.R, c.G, c.B, t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f);
            // Only switched off, not destroyed, because the next Play reuses the piece.
            if (age >= Duration) piece.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Creates only the pieces still missing, so later bursts add none unless Count was raised.
    /// </summary>
    private void EnsurePieces()
    {
        while (pieces.Count < Count)
        {
            var o = SceneObject.Create<RectTransform>("Piece" + pieces.Count, Transform);
            var rect = (RectTransform)o.Transform;
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            // Every other piece is a strip.
            rect.SizeDelta = pieces.Count % 2 == 0 ? new Vector2(PieceSize, PieceSize) : new Vector2(PieceSize * 0.5f, PieceSize * 1.4f);
            o.AddComponent<UiImage>(i =>
            {
                i.Sprite = PieceSprite;
                i.RaycastTarget = false;
            });
            pieces.Add(rect);
        }
    }

    private List<Color> Colors()
    {
        var list = new List<Color>();
        if (PaletteProvider.IsInitialized)
        {
            foreach (var entry in PaletteProvider.Palette.PaletteMaterials)
            {
                // Material 0 is "no colour".
                if (entry is null || entry.ID == 0) continue;
                list.Add(entry.Color);
            }
        }
        if (list.Count == 0) list.AddRange(FallbackColors);
        return list;
    }
}
