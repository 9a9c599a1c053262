/*
 * Checks the quads, texture coordinates and colours that UISprite writes for its drawing types,
 * and the atlases that supply its pictures. A drawing test opens a TestEngine, builds an atlas
 * with MakeAtlas, puts a sprite on it with Sprite, sets properties and calls Fill, which runs
 * OnFill directly without stepping a frame. Fill returns the widget's own geometry, so results
 * must be read before the next Fill on that sprite. Expected indexes rely on four vertices to a
 * quad, ordered bottom-left, top-left, top-right, bottom-right. The last test loads atlases from
 * bytes and from disk.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

public class UISpriteTests
{
    /// <summary>A 64 x 64 atlas: "full" covers it, "box" is 32 x 32 at the top left with the given border.</summary>
    internal static UIAtlas MakeAtlas(string name = "atlas", int left = 0, int bottom = 0, int right = 0, int top = 0, int size = 64)
    {
        var go = new GameObject(name);
        var atlas = go.AddComponent<UIAtlas>();
        atlas.texture = new Texture2D(size, size) { name = name };
        var box = new UISpriteData { name = "box" };
        // At the default size this covers u from 0 to 0.5 and, because rectangles count from the
        // top, v from 0.5 to 1.
        box.SetRect(0, 0, 32, 32);
        box.SetBorder(left, bottom, right, top);
        var full = new UISpriteData { name = "full" };
        full.SetRect(0, 0, size, size);
        full.SetBorder(left, bottom, right, top);
        atlas.spriteList.Add(box);
        atlas.spriteList.Add(full);
        atlas.MarkSpriteListAsChanged();
        return atlas;
    }

    /// <summary>
    /// The widget is centred on its origin, so the default 100 x 100 puts its corners at -50 and
    /// 50. The expected positions in the tests count from there.
    /// </summary>
    static UISprite Sprite(UIAtlas atlas, string spriteName, UIBasicSprite.Type type, int w = 100, int h = 100)
    {
        var go = new GameObject("s");
        var s = go.AddComponent<UISprite>();
        s.atlas = atlas;
        s.spriteName = spriteName;
        s.type = type;
        s.SetDimensions(w, h);
        return s;
    }

    /// <summary>
    /// Clears the lists first, so that a second call on the same sprite does not count the vertices
    /// of the first.
    /// </summary>
    static UIGeometry Fill(UIWidget w)
    {
        w.geometry.Clear();
        w.OnFill(w.geometry.verts, w.geometry.uvs, w.geometry.cols);
        return w.geometry;
    }

    /// <summary>
    /// Sums the quads by the shoelace formula: the cross products of neighbouring corners add up to
    /// twice the signed area. A 100 x 100 quad gives 20000 or -20000, halved to 10000. Overlapping
    /// quads would count twice.
    /// </summary>
    static float Area(UIGeometry g)
    {
        float area = 0;
        for (int q = 0; q < g.verts.Count; q += 4)
        {
            float a = 0;
            for (int i = 0; i < 4; i++)
            {
                var p = g.verts[q + i];
                // The remainder takes the last corner back to the first, which closes the quad.
                var n = g.verts[q + (i + 1) % 4];
                a += p.X * n.Y - n.X * p.Y;
            }
            // The sign depends on the winding, so it is dropped for each quad before adding;
            // otherwise quads wound opposite ways would cancel out.
            area += MathF.Abs(a) / 2;
        }
        return area;
    }

    /// <summary>
    /// An amount of 0.0005 already counts as empty. A Radial360 half needs one quad for each of two
    /// quadrants, so 8 vertices, while a full one is a single whole quad with 4.
    /// </summary>
    public static TheoryData<UIBasicSprite.FillDirection, float, bool, float, int> FilledCases => new()
    {
        // direction, amount, invert, area of a 100 x 100 sprite, vertices
        { UIBasicSprite.FillDirection.Horizontal, 0f, false, 0f, 0 },
        { UIBasicSprite.FillDirection.Horizontal, 0.0005f, false, 0f, 0 },
        { UIBasicSprite.FillDirection.Horizontal, 0.5f, false, 5000f, 4 },
        { UIBasicSprite.FillDirection.Horizontal, 1f, false, 10000f, 4 },
        { UIBasicSprite.FillDirection.Vertical, 0.5f, true, 5000f, 4 },
        { UIBasicSprite.FillDirection.Radial90, 0.5f, false, 5000f, 4 },
        { UIBasicSprite.FillDirection.Radial90, 1f, false, 10000f, 4 },
        { UIBasicSprite.FillDirection.Radial180, 0.5f, false, 5000f, 4 },
        { UIBasicSprite.FillDirection.Radial360, 0f, false, 0f, 0 },
        { UIBasicSprite.FillDirection.Radial360, 0.5f, false, 5000f, 8 },
        { UIBasicSprite.FillDirection.Radial360, 1f, false, 10000f, 4 },
    };

    /// <summary>
    /// Checks the vertex count as well as the area, because a full Radial360 drawn as four quarter
    /// quads would have the same area as the single quad expected here. The area is compared to one
    /// decimal.
    /// </summary>
    [Theory]
    [MemberData(nameof(FilledCases))]
    public void Filled_sprites_cover_the_filled_part(UIBasicSprite.FillDirection dir, float amount, bool invert, float area, int verts)
    {
        using var e = new TestEngine();
        var s = Sprite(MakeAtlas(), "full", UIBasicSprite.Type.Filled);
        s.fillDirection = dir;
        s.fillAmount = amount;
        s.invert = invert;
        var g = Fill(s);
        Assert.Equal(verts, g.verts.Count);
        Assert.Equal(area, Area(g), 1);
    }

    [Fact]
    public void Filled_edges_horizontal_half_keeps_the_left_and_its_uvs_and_radial_cuts_follow_the_invert_rule()
    {
        using var e = new TestEngine();
        var s = Sprite(MakeAtlas(), "full", UIBasicSprite.Type.Filled);
        s.fillDirection = UIBasicSprite.FillDirection.Horizontal;
        s.fillAmount = 0.5f;
        var g = Fill(s);
        Assert.Equal(new[] { -50f, -50f, 0f, 0f }, g.verts.Select(v => v.X));
        // Vertex 2 is the top-right corner. Its u is cut to 0.5 together with its x, so the
        // picture is cropped and not squeezed into the half.
        Assert.Equal(0.5f, g.uvs[2].X, 5);
        // Radial360 at a half fills the left half (bottom-left and top-left quadrants)
        s.fillDirection = UIBasicSprite.FillDirection.Radial360;
        g = Fill(s);
        Assert.All(g.verts, v => Assert.True(v.X <= 0f));

        // clamping, and the 0.9995 edge: whole when not inverted, cut when inverted
        s.fillAmount = 1.5f;
        Assert.Equal(1f, s.fillAmount);
        s.fillAmount = -0.2f;
        Assert.Equal(0f, s.fillAmount);
        s.fillDirection = UIBasicSprite.FillDirection.Radial90;
        s.fillAmount = 0.9995f;
        Assert.Equal(10000f, Area(Fill(s)), 1);
        s.invert = true;
        // The bound lies below the 9999.5 that an exact 0.9995 share of the area would give, so
        // the corner cut off has to be larger than 1 square unit.
        Assert.True(Area(Fill(s)) < 9999f);
    }

    [Fact]
    public void Sliced_sprites_put_the_border_slices_on_the_flipped_side_and_respect_the_minimum_size()
    {
        using var e = new TestEngine();
        // Over a width of 100 these borders put the column edges at x = -50, -40, 30 and 50.
        var atlas = MakeAtlas(left: 10, right: 20, bottom: 4, top: 6);
        var s = Sprite(atlas, "box", UIBasicSprite.Type.Sliced, 100, 60);
        var g = Fill(s);
        // Three columns by three rows make 9 quads of 4 vertices. They are written column by
        // column, so vertex 24 starts the seventh quad, at the bottom of the last column.
        Assert.Equal(36, g.verts.Count);
        // first column 10 wide, last 20 wide
        Assert.Equal(-40f, g.verts[2].X, 3);
        Assert.Equal(30f, g.verts[24].X, 3);
        s.flip = UIBasicSprite.Flip.Horizontally;
        g = Fill(s);
        // The 20-wide right border now stands on the left, so the first column ends at -50 + 20 =
        // -30.
        Assert.Equal(-30f, g.verts[2].X, 3);
        // the left slice shows the picture's right border (u runs from the outer right edge)
        Assert.Equal(32f / 64f, g.uvs[0].X, 5);
        // The box ends at texel 32 and its right border is 20 wide, so the inner edge of that
        // slice is at texel 32 - 20 = 12.
        Assert.Equal(12f / 64f, g.uvs[2].X, 5);

        s.centerType = UIBasicSprite.AdvancedType.Invisible;
        // Dropping the centre quad takes away 4 of the 36 vertices and keeps the eight border
        // quads.
        Assert.Equal(32, Fill(s).verts.Count);

        // the minimum width rounds the borders (15 with these) up to an even number
        var odd = MakeAtlas("odd", left: 7, right: 8);
        var m = Sprite(odd, "box", UIBasicSprite.Type.Sliced);
        // 7 + 8 = 15, rounded up to 16. As a Simple sprite the same widget ignores the borders and
        // its minimum falls to 2.
        Assert.Equal(16, m.minWidth);
        m.type = UIBasicSprite.Type.Simple;
        Assert.Equal(2, m.minWidth);

        // no border: exactly the simple quad
        var plain = Sprite(MakeAtlas("plain"), "box", UIBasicSprite.Type.Sliced);
        Assert.Equal(4, Fill(plain).verts.Count);
    }

    [Fact]
    public void A_vertical_gradient_colours_the_bottom_rows_bottom_and_the_top_rows_top()
    {
        using var e = new TestEngine();
        // Borders of 4 on a height of 100 put the row edges at y = -50, -46, 46 and 50. The colour
        // therefore blends only across the middle row, and the two border rows are each of one
        // colour.
        var s = Sprite(MakeAtlas(left: 4, right: 4, bottom: 4, top: 4), "box", UIBasicSprite.Type.Sliced);
        s.gradientType = UIBasicSprite.GradientType.Vertically;
        s.gradientBottom = Color.red;
        s.gradientTop = Color.blue;
        var g = Fill(s);
        for (int i = 0; i < g.verts.Count; i++)
        {
            // rows 0 and 1 of the stops (y up to the bottom border's top) take the bottom colour
            var expected = g.verts[i].Y <= -46f ? Color.red : Color.blue;
            Assert.Equal(expected, g.cols[i]);
        }
        // the lower edge of the middle row is bottom, its upper edge top
        Assert.Equal(Color.red, g.cols[4]);
        Assert.Equal(Color.blue, g.cols[5]);
    }

    [Fact]
    public void Tiled_sprites_tile_and_cut_at_the_edge_and_tiny_tiles_draw_nothing()
    {
        using var e = new TestEngine();
        var s = Sprite(MakeAtlas(), "box", UIBasicSprite.Type.Tiled, 80, 32);
        var g = Fill(s);
        // 32-pixel tiles over 80: two whole and a 16-pixel cut tile
        Assert.Equal(12, g.verts.Count);
        // Vertex 10 is the top-right corner of the third tile. Only 16 of its 32 texels fit, so u
        // stops at 16 / 64 = 0.25.
        Assert.Equal(0.25f, g.uvs[10].X, 5);
        // Borders of 15 and 16 leave 32 - 31 = 1 pixel of the box between them, and a tile that
        // narrow yields no vertices.
        var tinyAtlas = MakeAtlas("tiny", left: 15, right: 16);
        var t = Sprite(tinyAtlas, "box", UIBasicSprite.Type.Tiled);
        Assert.Empty(Fill(t).verts);
    }

    [Fact]
    public void Mirrored_types_split_the_widget_at_the_seam_with_the_inset()
    {
        using var e = new TestEngine();
        var atlas = MakeAtlas(size: 64);
        var y = Sprite(atlas, "full", UIBasicSprite.Type.Y_Sym, 200, 100);
        var g = Fill(y);
        Assert.Equal(8, g.verts.Count);
        // Vertex 2 is on the right edge of the left half and vertex 4 on the left edge of the
        // right half; both must lie at x = 0 so that no gap shows.
        Assert.Equal(0f, g.verts[2].X, 3);
        Assert.Equal(0f, g.verts[4].X, 3);
        // the right half reads the picture backwards, the seam one texel in
        Assert.Equal(1f - 1f / 64, g.uvs[4].X, 5);
        Assert.Equal(0f, g.uvs[6].X, 5);

        // 512 x 256: the quarter inset moves xMax down and yMin up by 1/512 each
        var wide = new GameObject("wide").AddComponent<UIAtlas>();
        // The sides differ so that the check can tell which one sets the inset: v starts at 1/512,
        // not at 1/256.
        wide.texture = new Texture2D(512, 256);
        var all = new UISpriteData { name = "all" };
        all.SetRect(0, 0, 512, 256);
        wide.spriteList.Add(all);
        var q = Sprite(wide, "all", UIBasicSprite.Type.Quarter);
        g = Fill(q);
        Assert.Equal(16, g.verts.Count);
        Assert.Equal(1f - 1f / 512, g.uvs[2].X, 5);
        Assert.Equal(1f / 512, g.uvs[0].Y, 5);

        var bordered = MakeAtlas("b", left: 4, right: 4, bottom: 4, top: 4);
        var sq = Sprite(bordered, "full", UIBasicSprite.Type.SlicedQuarter);
        // Each quarter is sliced by itself into 9 quads, so 36 * 4 = 144 vertices. Without the
        // centres 32 * 4 = 128 remain, and without borders one quad for each quarter, 16 in all.
        Assert.Equal(36 * 4, Fill(sq).verts.Count);
        sq.centerType = UIBasicSprite.AdvancedType.Invisible;
        Assert.Equal(32 * 4, Fill(sq).verts.Count);
        var plain = Sprite(MakeAtlas("p"), "full", UIBasicSprite.Type.SlicedQuarter);
        Assert.Equal(16, Fill(plain).verts.Count);
    }

    [Fact]
    public void A_simple_sprite_with_a_mask_fills_the_second_uv_channel()
    {
        using var e = new TestEngine();
        var s = Sprite(MakeAtlas(), "box", UIBasicSprite.Type.Simple);
        Fill(s);
        // OnFill is handed three lists and the second channel is not among them, so it is read
        // from the sprite's own geometry. It stays empty until a mask is set.
        Assert.Empty(s.geometry.uvs2);
        s.maskTexture = new Texture2D(4, 4);
        Fill(s);
        Assert.Equal(new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX }, s.geometry.uvs2);
    }

    [Fact]
    public void Atlases_load_from_json_and_png_and_bad_input_is_refused_with_an_error()
    {
        using var e = new TestEngine();
        var tex = new Texture2D(16, 8);
        var png = tex.EncodeToPNG();
        // The first sprite spans x from 2 to 10 and fits the 16-pixel texture. The second would
        // end at 10 + 10 = 20, so it is left out and logged as an error while the rest of the
        // atlas still loads.
        var json = """{"texture":"ui.png","pixelSize":1,"sprites":[{"name":"btn","x":2,"y":0,"width":8,"height":4,"borderLeft":2,"borderRight":2},{"name":"outside","x":10,"y":0,"width":10,"height":4}]}"""u8.ToArray();
        var atlas = UIAtlasLoader.Load(json, png, "ui");
        Assert.NotNull(atlas);
        Assert.Equal((16, 8), (atlas!.texture!.width, atlas.texture.height));
        Assert.Equal(new[] { "btn" }, atlas.GetListOfSprites());
        Assert.Equal(2, atlas.GetSprite("btn")!.borderLeft);
        Assert.Contains(atlas, UIAtlas.loaded);
        Assert.Contains(e.Log.Errors, l => l.Contains("outside"));
        // pixel rectangles count from the top; texture coordinates from the bottom
        var uv = UIAtlas.ConvertToTexCoords(new Rect(2, 0, 8, 4), 16, 8);
        // A height of 4 from the top of an 8-pixel texture covers v from 1 - 4/8 = 0.5 up to 1.
        Assert.Equal(Rect.MinMaxRect(2 / 16f, 0.5f, 10 / 16f, 1f), uv);

        // Broken JSON and undecodable picture bytes both give null rather than an exception.
        Assert.Null(UIAtlasLoader.Load("{not json"u8.ToArray(), png, "bad"));
        Assert.Null(UIAtlasLoader.Load("""{"sprites":[]}"""u8.ToArray(), new byte[] { 1, 2, 3 }, "badpng"));

        // from files: the texture must sit beside the description
        var dir = Path.Combine(e.DataDir, "atlas");
        Directory.CreateDirectory(dir);
        // The picture is written under the name in the JSON's texture entry, which is how the file
        // overload finds it.
        File.WriteAllBytes(Path.Combine(dir, "ui.png"), png);
        File.WriteAllBytes(Path.Combine(dir, "ui.json"), json);
        Assert.NotNull(UIAtlasLoader.Load(Path.Combine(dir, "ui.json")));
        // This description names a texture in the parent folder, and loading it must return null.
        File.WriteAllText(Path.Combine(dir, "evil.json"), """{"texture":"../ui.png","sprites":[]}""");
        Assert.Null(UIAtlasLoader.Load(Path.Combine(dir, "evil.json")));
    }
}
