using System.Numerics;
using Raylib_cs;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Scenes;
using Transform = Townbus.Engine.Scenes.Transform;
using Townbus.Engine.UI;
using EColor = Townbus.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Townbus.Desktop.UI;

/// <summary>
/// Draws the round corner map: the town pictured once from above into a texture, then each frame a
/// disc of it turned with the player, the route, the markers and the player's arrow; and, while one
/// is shown, the same picture of the whole town over the full screen.
/// </summary>
public sealed class MiniMapRenderer : IDisposable
{
    const int PicturePixels = 2048, Segments = 64;
    const float RimUnits = 4f, MarkerUnits = 7f, ArrowUnits = 12f, RouteUnits = 5f;
    static readonly RColor Rim = new(255, 255, 255, 235), Shade = new(0, 0, 0, 70), RouteColor = new(64, 160, 255, 235), Arrow = new(230, 57, 70, 255);

    readonly Dictionary<MapData, RenderTexture2D> pictures = new();
    readonly FontCache fonts;

    /// <param name="fonts">The interface's fonts: the large map's labels are written in them.</param>
    public MiniMapRenderer(FontCache fonts) => this.fonts = fonts;

    /// <summary>Pictures the maps of a freshly loaded scene and loads the labels' font, so the first frame does not wait for them.</summary>
    public void Prepare(Scene scene, Vector2 windowSize)
    {
        foreach (RenderTexture2D old in pictures.Values) Raylib.UnloadRenderTexture(old);
        pictures.Clear();
        foreach (MiniMapController map in scene.FindComponents<MiniMapController>())
            if (map.Map is MapData data) PictureOf(data);
        if (scene.FindComponents<LargeMapView>().Count > 0) LabelFont(Canvas.ScaleFor(windowSize));
    }

    const float LargeRouteUnits = 6f, LargeMarkerUnits = 10f, LargeArrowScale = 1.4f, LabelUnits = 18f;
    static readonly RColor LabelColor = new(240, 244, 250, 255), LabelShade = new(0, 0, 0, 160);

    /// <summary>Draws every shown full-screen map: the town fitted to the window, north up.</summary>
    void DrawLarge(Scene scene, Vector2 windowSize)
    {
        float scale = Canvas.ScaleFor(windowSize);
        foreach (LargeMapView view in scene.FindComponents<LargeMapView>())
            if (view.IsActiveAndEnabled && view.Source is { Map: MapData data } source)
                DrawLargeMap(view, source, data, windowSize, scale);
    }

    void DrawLargeMap(LargeMapView view, MiniMapController source, MapData data, Vector2 window, float scale)
    {
        Raylib.DrawRectangle(0, 0, (int)window.X, (int)window.Y, UiRenderer.ToRaylib(view.BackdropColor));
        float margin = view.MarginUnits * scale;
        Vector2 room = Vector2.Max(window - new Vector2(2 * margin), Vector2.One);
        (Vector2 min, Vector2 max) = LargeViewBounds(data);
        float pixelsPerMetre = MathF.Min(room.X / (max.X - min.X), room.Y / (max.Y - min.Y));
        Vector2 size = (max - min) * pixelsPerMetre;
        Vector2 topLeft = (window - size) / 2;
        Vector2 ToScreen(Vector2 world) => topLeft + new Vector2(world.X - min.X, max.Y - world.Y) * pixelsPerMetre;

        Raylib.DrawRectangleV(topLeft - new Vector2(RimUnits * scale), size + new Vector2(2 * RimUnits * scale), Rim);
        DrawPicture(PictureOf(data), topLeft, size, (min - data.BoundsMin) / data.Size, (max - data.BoundsMin) / data.Size);
        IReadOnlyList<Vector2> route = source.Route;
        for (int i = 1; i < route.Count; i++)
        {
            Vector2 b = ToScreen(route[i]);
            Raylib.DrawLineEx(ToScreen(route[i - 1]), b, LargeRouteUnits * scale, RouteColor);
            Raylib.DrawCircleV(b, LargeRouteUnits * scale / 2, RouteColor);
        }
        foreach (MapMarker marker in source.VisibleMarkers())
        {
            Vector2 p = ToScreen(new Vector2(marker.Transform.Position.X, marker.Transform.Position.Z));
            Raylib.DrawCircleV(p, (LargeMarkerUnits + 2) * scale, new RColor(20, 24, 32, 220));
            Raylib.DrawCircleV(p, LargeMarkerUnits * scale, UiRenderer.ToRaylib(marker.Color));
            if (view.ShowLabels && marker.Label.Length > 0) DrawLabel(marker.Label, p + new Vector2(0, -(LargeMarkerUnits + 6) * scale), scale);
        }
        if (source.Player is Transform player)
        {
            Vector2 at = ToScreen(new Vector2(player.Position.X, player.Position.Z));
            DrawArrow(at, scale * LargeArrowScale, MathF.Atan2(player.Forward.X, player.Forward.Z));
        }
    }

    const float LargeViewPaddingMetres = 70f;

    /// <summary>The streets and a border round them: the open country beyond says nothing to the driver.</summary>
    static (Vector2 Min, Vector2 Max) LargeViewBounds(MapData data)
    {
        if (data.Streets.Nodes.Count == 0) return (data.BoundsMin, data.BoundsMax);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector2 n in data.Streets.Nodes) { min = Vector2.Min(min, n); max = Vector2.Max(max, n); }
        min = Vector2.Max(data.BoundsMin, min - new Vector2(LargeViewPaddingMetres));
        max = Vector2.Min(data.BoundsMax, max + new Vector2(LargeViewPaddingMetres));
        return max.X > min.X && max.Y > min.Y ? (min, max) : (data.BoundsMin, data.BoundsMax);
    }

    (Font Font, float Size) LabelFont(float scale) => fonts.Get(bold: true, Math.Max(10, LabelUnits * scale));

    void DrawLabel(string text, Vector2 bottomCentre, float scale)
    {
        (Font font, float size) = LabelFont(scale);
        float width = Raylib.MeasureTextEx(font, text, size, 0).X;
        int x = (int)(bottomCentre.X - width / 2f), y = (int)(bottomCentre.Y - size);
        Raylib.DrawRectangle(x - 6, y - 3, (int)width + 12, (int)size + 6, LabelShade);
        Raylib.DrawTextEx(font, text, new Vector2(x, y), size, 0, LabelColor);
    }

    // The picture's v runs with world z, so the top of the screen takes v = 1.
    static void DrawPicture(RenderTexture2D picture, Vector2 topLeft, Vector2 size, Vector2 uvMin, Vector2 uvMax)
    {
        Vector2 tr = topLeft + new Vector2(size.X, 0), br = topLeft + size, bl = topLeft + new Vector2(0, size.Y);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(picture.Texture.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        Vertex(topLeft, new Vector2(uvMin.X, uvMax.Y));
        Vertex(bl, uvMin);
        Vertex(br, new Vector2(uvMax.X, uvMin.Y));
        Vertex(topLeft, new Vector2(uvMin.X, uvMax.Y));
        Vertex(br, new Vector2(uvMax.X, uvMin.Y));
        Vertex(tr, uvMax);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Draw(Scene scene, Vector2 windowSize)
    {
        float scale = Canvas.ScaleFor(windowSize);
        foreach (MiniMapController map in scene.FindComponents<MiniMapController>())
            if (map.IsActiveAndEnabled && map.Map is MapData data && map.Player is Transform player)
                DrawMap(map, data, player, windowSize, scale);
        DrawLarge(scene, windowSize);
    }

    void DrawMap(MiniMapController map, MapData data, Transform player, Vector2 window, float scale)
    {
        float radius = map.SizeUnits * scale / 2;
        Vector2 center = map.AreaFor(Canvas.SizeFor(window)).Center * scale;
        var here = new Vector2(player.Position.X, player.Position.Z);
        float metresPerPixel = map.MetresAcross / (2 * radius);
        float turn = map.MapRotationRadians;
        // The world's ground axes as seen on the map: up the screen is the heading (or north).
        var up = new Vector2(MathF.Sin(turn), MathF.Cos(turn));
        var right = new Vector2(up.Y, -up.X);
        Vector2 ToWorld(Vector2 screenOffset) => here + right * (screenOffset.X * metresPerPixel) - up * (screenOffset.Y * metresPerPixel);
        Vector2 ToScreen(Vector2 world)
        {
            Vector2 d = world - here;
            return center + new Vector2(Vector2.Dot(d, right), -Vector2.Dot(d, up)) / metresPerPixel;
        }

        DrawRim(center, radius, scale);
        DrawDisc(PictureOf(data), data, center, radius, ToWorld);
        DrawRoute(map, center, radius, scale, ToScreen);
        foreach (MapMarker marker in map.VisibleMarkers())
        {
            Vector2 p = ToScreen(new Vector2(marker.Transform.Position.X, marker.Transform.Position.Z));
            Vector2 off = p - center;
            // Stations beyond the edge sit on the rim, so the player always sees which way to go.
            if (off.Length() > radius - MarkerUnits * scale)
            {
                if (marker.Kind != MapMarkerKind.Station) continue;
                p = center + Vector2.Normalize(off) * (radius - MarkerUnits * scale);
            }
            Raylib.DrawCircleV(p, (MarkerUnits + 2) * scale, new RColor(20, 24, 32, 220));
            Raylib.DrawCircleV(p, MarkerUnits * scale, UiRenderer.ToRaylib(marker.Color));
        }
        DrawArrow(center, scale, map.HeadingUp ? 0 : MathF.Atan2(player.Forward.X, player.Forward.Z));
    }

    /// <summary>
    /// The disc's drop shade and white rim, as rings round the picture: the picture covers their middles, and
    /// blending whole discs under it cost the software rasteriser two layers of its every pixel.
    /// </summary>
    static void DrawRim(Vector2 center, float radius, float scale)
    {
        float outer = radius + RimUnits * scale, drop = 3 * scale;
        // A pixel of overlap keeps the rings' inner edges (36-sided) under the picture's (64-sided).
        Raylib.DrawRing(center + new Vector2(0, drop), MathF.Max(0, radius - drop - 2), outer, 0, 360, RimSegments, Shade);
        Raylib.DrawRing(center, MathF.Max(0, radius - 2), outer, 0, 360, RimSegments, Rim);
    }

    /// <summary>As many sides as raylib gives a filled circle, so the rim's outer edge is as it was.</summary>
    const int RimSegments = 36;

    static void DrawDisc(RenderTexture2D picture, MapData data, Vector2 center, float radius, Func<Vector2, Vector2> toWorld)
    {
        Vector2 Uv(Vector2 screenOffset)
        {
            Vector2 w = toWorld(screenOffset);
            return (w - data.BoundsMin) / data.Size;
        }
        // Starting a batch of another kind forgets the texture, so it is set after the start.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(picture.Texture.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int i = 0; i < Segments; i++)
        {
            float a0 = MathF.Tau * i / Segments, a1 = MathF.Tau * (i + 1) / Segments;
            Vector2 o0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius, o1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
            // Counter-clockwise on screen, as raylib's batch wants it.
            Vertex(center, Uv(Vector2.Zero));
            Vertex(center + o1, Uv(o1));
            Vertex(center + o0, Uv(o0));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 at, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    static void DrawRoute(MiniMapController map, Vector2 center, float radius, float scale, Func<Vector2, Vector2> toScreen)
    {
        IReadOnlyList<Vector2> route = map.Route;
        for (int i = 1; i < route.Count; i++)
        {
            Vector2 a = toScreen(route[i - 1]), b = toScreen(route[i]);
            if (Vector2.Distance(a, center) > radius && Vector2.Distance(b, center) > radius) continue;
            a = ClampTo(a, center, radius - 2);
            b = ClampTo(b, center, radius - 2);
            Raylib.DrawLineEx(a, b, RouteUnits * scale, RouteColor);
            Raylib.DrawCircleV(b, RouteUnits * scale / 2, RouteColor);
        }
    }

    static Vector2 ClampTo(Vector2 p, Vector2 center, float radius)
    {
        Vector2 d = p - center;
        return d.Length() <= radius ? p : center + Vector2.Normalize(d) * radius;
    }

    static void DrawArrow(Vector2 center, float scale, float heading)
    {
        float s = ArrowUnits * scale;
        Vector2 Turn(Vector2 v) => new(v.X * MathF.Cos(heading) - v.Y * MathF.Sin(heading), v.X * MathF.Sin(heading) + v.Y * MathF.Cos(heading));
        Vector2 tip = center + Turn(new(0, -s)), left = center + Turn(new(-s * 0.75f, s * 0.8f)), right = center + Turn(new(s * 0.75f, s * 0.8f)), notch = center + Turn(new(0, s * 0.35f));
        Raylib.DrawCircleV(center, s * 1.05f, new RColor(255, 255, 255, 200));
        Raylib.DrawTriangle(tip, left, notch, Arrow);
        Raylib.DrawTriangle(tip, notch, right, Arrow);
    }

    RenderTexture2D PictureOf(MapData data)
    {
        if (pictures.TryGetValue(data, out RenderTexture2D picture)) return picture;
        picture = Raylib.LoadRenderTexture(PicturePixels, PicturePixels);
        Raylib.BeginTextureMode(picture);
        Raylib.ClearBackground(new RColor(120, 130, 120, 255));
        Rlgl.DisableBackfaceCulling();
        foreach (MapShape shape in data.Shapes)
        {
            RColor color = UiRenderer.ToRaylib(shape.Color);
            foreach ((Vector2 a, Vector2 b, Vector2 c) in Polygon.Triangulate(shape.Points))
                Raylib.DrawTriangle(Pixel(a, data), Pixel(b, data), Pixel(c, data), color);
        }
        // The batch draws later; the map's flipped rows must not meet face culling when it does.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        Raylib.GenTextureMipmaps(ref picture.Texture);
        Raylib.SetTextureFilter(picture.Texture, TextureFilter.Trilinear);
        pictures[data] = picture;
        return picture;
    }

    // A render texture's rows run bottom-up, so world z goes down the drawing to come out as v up.
    static Vector2 Pixel(Vector2 world, MapData data)
    {
        Vector2 uv = (world - data.BoundsMin) / data.Size;
        return new Vector2(uv.X * PicturePixels, (1 - uv.Y) * PicturePixels);
    }

    public void Dispose()
    {
        foreach (RenderTexture2D p in pictures.Values) Raylib.UnloadRenderTexture(p);
        pictures.Clear();
    }
}
