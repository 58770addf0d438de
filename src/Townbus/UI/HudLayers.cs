using System.Runtime.CompilerServices;
using Raylib_cs;
using Townbus.Engine.UI;
using EColor = Townbus.Engine.Color;

namespace Townbus.Desktop.UI;

/// <summary>
/// Sorts a frame's interface elements into the settled ones, kept in a picture, and the live ones,
/// drawn afresh: an element is live for <see cref="LiveForFrames"/> frames after its look last
/// changed, and so is every element above a live one that it overlaps, so the stacking stays as drawn
/// one by one. An element that appears, or comes back, counts as changed: something shown one frame in
/// two, or made anew each frame, must not have the picture painted again every frame.
/// </summary>
public sealed class HudLayers
{
    /// <summary>A clock that ticks each second stays live rather than being painted into the picture every second.</summary>
    public const int LiveForFrames = 90;

    /// <summary>
    /// One element to draw this frame: its rectangle, its colour, a digest of everything that decides its
    /// look, and the pixels it may touch (a text's own box, a turned image's whole sweep).
    /// </summary>
    public readonly record struct Item(Graphic Graphic, Rectangle Rect, EColor Color, int State, Rectangle Bounds);

    readonly Dictionary<Graphic, (int State, long ChangedAt, long SeenAt)> history = new(ReferenceEqualityComparer.Instance);
    readonly List<Item> settled = new(), live = new();
    readonly List<Rectangle> liveBounds = new();
    long frame;

    public IReadOnlyList<Item> Settled => settled;

    public IReadOnlyList<Item> Live => live;

    /// <summary>A digest of the settled elements and their looks: the picture is painted again when it changes.</summary>
    public int Signature { get; private set; }

    public void Forget() => history.Clear();

    /// <summary>Sorts this frame's items, given in drawing order.</summary>
    public void Sort(IReadOnlyList<Item> items)
    {
        frame++;
        settled.Clear();
        live.Clear();
        liveBounds.Clear();
        var signature = new HashCode();
        foreach (Item item in items)
        {
            bool changed = Remember(item);
            if (changed || liveBounds.Exists(b => Overlap(b, item.Bounds)))
            {
                live.Add(item);
                liveBounds.Add(item.Bounds);
                continue;
            }
            settled.Add(item);
            signature.Add(RuntimeHelpers.GetHashCode(item.Graphic));
            signature.Add(item.State);
        }
        Signature = signature.ToHashCode();
        LetGoOfVanished(items.Count);
    }

    /// <summary>Notes the item's look; true while it changed, or appeared, within <see cref="LiveForFrames"/>.</summary>
    bool Remember(Item item)
    {
        if (!history.TryGetValue(item.Graphic, out var known))
        {
            history[item.Graphic] = (item.State, frame, frame);
            return true;
        }
        long changedAt = known.State == item.State && known.SeenAt == frame - 1 ? known.ChangedAt : frame;
        history[item.Graphic] = (item.State, changedAt, frame);
        return frame - changedAt < LiveForFrames;
    }

    /// <summary>Elements come and go with the screens; those not drawn are let go of once they outnumber the drawn ones.</summary>
    void LetGoOfVanished(int drawn)
    {
        if (history.Count <= 2 * drawn + 64) return;
        foreach (Graphic gone in history.Where(h => h.Value.SeenAt != frame).Select(h => h.Key).ToList()) history.Remove(gone);
    }

    static bool Overlap(Rectangle a, Rectangle b)
        => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
