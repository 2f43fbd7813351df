/*
 * Checks what Text and Image send to the backend: normalised and wrapped strings, best-fit sizes,
 * shadows and outlines, and the source crops and quads of sliced, filled and radial images. The
 * tests place one graphic at the canvas centre, set its properties, run a frame and compare the
 * recorded Texts or Draws with hand-computed pixels. Layout values such as Layout and DrawRect are
 * read without a frame. Recorded positions are top-down, so the centre of the default canvas is
 * (960, 540), and a draw's transform maps source pixels, counted from the crop's corner, to the
 * screen.
 */
using System.Text;

namespace Farm.Engine.Tests.UI;

public class GraphicsTests
{
    /// <summary>
    /// Adds a Text to a rect centred on the canvas. The font is left at its default, whose metrics
    /// the expected numbers rely on: 0.55 of the size per character and 1.25 per line.
    /// </summary>
    private static Text NewText(UiFixture f, Vector2 size, string s, int fontSize = 20)
    {
        var t = UiFixture.Rect(f.Canvas.transform, "label", Vector2.zero, size).gameObject.AddComponent<Text>();
        t.fontSize = fontSize;
        t.text = s;
        return t;
    }

    [Fact]
    public void Decomposed_vietnamese_is_stored_composed()
    {
        using var f = new UiFixture();
        const string composed = "Thu hoạch nông sản";
        var decomposed = composed.Normalize(NormalizationForm.FormD);
        // Guards the test itself: three accented letters split into base plus mark, 18 characters
        // against 21. With equal lengths the later assertions would pass without any normalising.
        Assert.NotEqual(composed.Length, decomposed.Length);
        var t = NewText(f, new Vector2(800, 100), decomposed);
        Assert.Equal(composed, t.text);
        f.Host.RunFrame();
        Assert.Equal(composed, f.Backend.Texts.Single().Text);
    }

    [Fact]
    public void Text_wraps_at_words_to_the_rect_width_and_aligns_each_line()
    {
        using var f = new UiFixture();
        // 20 px font: 11 px per character. 120 wide fits 10 characters.
        var t = NewText(f, new Vector2(120, 200), "Sell all goods now please");
        t.alignment = TextAnchor.UpperCenter;
        f.Host.RunFrame();
        Assert.Equal(new[] { "Sell all", "goods now", "please" }, f.Backend.Texts.Select(x => x.Text));
        var first = f.Backend.Texts[0];
        // Position is the top-left of the line, so centring moves it left by half its width: 960 -
        // 44 = 916.
        Assert.Equal(960 - 8 * 11 / 2f, first.Position.x, 2);       // centred line of 8 characters
        Assert.Equal(540 - 100, first.Position.y, 2);               // rect top in top-down pixels
        Assert.Equal(25, f.Backend.Texts[1].Position.y - first.Position.y, 2);
        // The preferred height counts the lines as wrapped to the current rect width, whereas the
        // preferred width below measures the 25 characters on one unwrapped line, 275 pixels.
        Assert.Equal(3 * 25, t.preferredHeight, 2);
        Assert.Equal(25 * 11, t.preferredWidth, 2);

        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        f.Host.RunFrame();
        Assert.Single(f.Backend.Texts);
    }

    [Theory]
    [InlineData("OK", 40)]                          // short: the maximum size fits
    [InlineData("Not enough coins to buy this", 16)] // three lines: 3 x 20 = 60 fits; at 17 they are 63.75 high
    [InlineData("Warehouse", 24)]                   // one word: width decides (9 chars x 0.55 x 24 = 118.8 <= 120)
    [InlineData("Warehouse capacity", 24)]          // two lines fit at 24; at 25 a word would have to split
    public void Best_fit_picks_the_largest_size_that_fits(string s, int expected)
    {
        using var f = new UiFixture();
        var t = NewText(f, new Vector2(120, 60), s);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 40;
        // No frame is run, so reading Layout has to do the fitting with the limits set just above.
        var lay = t.Layout;
        Assert.Equal(expected, lay.FontSize);
        Assert.True(lay.Height <= 60 && lay.Width <= 120);
        // Wraps the same text one size larger to show that the chosen size is the largest.
        // "Warehouse" at 25 needs 123.75 pixels on one line, or 62.5 of height on two, so it fails
        // either way.
        var bigger = TextLayout.Wrap(f.Host.Context.Graphics, s, t.font, expected + 1, 120, 1);
        // A result of 40 is exempt because the maximum stopped it, not the box: "OK" at 41 would
        // still fit, at 45.1 x 51.25.
        Assert.False(expected < 40 && bigger.Height <= 60 && bigger.Width <= 120, "a larger size would have fitted");
    }

    [Fact]
    public void Text_size_follows_the_canvas_scale_and_draws_shadow_under_outline()
    {
        using var f = new UiFixture(1280, 720);
        var t = NewText(f, new Vector2(400, 100), "Level 5", 30);
        t.shadowColor = new Color(0, 0, 0, 0.5f);
        t.outlineColor = Color.black; t.outlineWidth = 3;
        f.Host.RunFrame();
        Assert.Equal(2, f.Backend.Texts.Count);
        // The backend lists draws in paint order, so the shadow has to come first to lie beneath
        // the outlined text.
        var (shadow, main) = (f.Backend.Texts[0], f.Backend.Texts[1]);
        Assert.Equal(20, main.Size, 2);                // 30 canvas units at 2/3 scale
        Assert.Equal(2, main.OutlineWidth, 2);
        Assert.Equal(0, shadow.OutlineWidth);
        Assert.True(shadow.Position.x > main.Position.x && shadow.Position.y > main.Position.y); // down-right on screen
    }

    [Fact]
    public void Sliced_image_keeps_corners_at_native_size_and_stretches_the_middle()
    {
        using var f = new UiFixture();
        var img = UiFixture.Panel(f.Canvas.transform, "frame", Vector2.zero, new Vector2(300, 200));
        // The borders are 10 wide at the sides and 20 high at top and bottom, leaving a 40 x 20
        // middle. The expected source rects start at (10, 20) because that is where the sprite
        // sits in its texture.
        img.sprite = UiFixture.Sprite("frame", 60, 60, (10, 20, 10, 20));
        img.type = ImageType.Sliced;
        f.Host.RunFrame();

        var d = f.Backend.Draws;
        Assert.Equal(9, d.Count);
        var topLeft = d[0];
        Assert.Equal(new RectInt(10, 20, 10, 20), topLeft.Source);
        Assert.Equal(new Vector2(810, 440), topLeft.Transform.TransformPoint(Vector2.zero));                  // panel's top-left corner
        Assert.Equal(new Vector2(820, 460), topLeft.Transform.TransformPoint(new Vector2(10, 20)));           // corner at 1:1
        // Pieces run row by row from the top left, so index 4 is the middle one. Only this piece
        // is dropped when fillCenter is turned off, which leaves eight.
        var centre = d[4];
        Assert.Equal(new RectInt(20, 40, 40, 20), centre.Source);
        Assert.Equal(new Vector2(1100, 620), centre.Transform.TransformPoint(new Vector2(40, 20)));           // stretched to 280 x 160

        img.fillCenter = false;
        f.Host.RunFrame();
        Assert.Equal(8, f.Backend.Draws.Count);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 10, 20, 25, 40, 910, 520, 935, 560)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 85, 20, 25, 40, 985, 520, 1010, 560)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 10, 50, 100, 10, 910, 550, 1010, 560)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 10, 20, 100, 10, 910, 520, 1010, 530)]
    public void Filled_image_crops_source_and_quad_together(FillMethod method, int origin,
        int sx, int sy, int sw, int sh, float x0, float y0, float x1, float y1)
    {
        // The bar covers x 910..1010 and y 520..560, and a quarter of it is kept at the origin's
        // side. From the right, the source starts at 10 + 75 = 85 and the quad at 910 + 75 = 985,
        // so the picture is cut and not squeezed.
        using var f = new UiFixture();
        var img = UiFixture.Panel(f.Canvas.transform, "bar", Vector2.zero, new Vector2(100, 40));
        img.sprite = UiFixture.Sprite("bar", 100, 40);
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = 0.25f;
        f.Host.RunFrame();

        var d = f.Backend.Draws.Single();
        Assert.Equal(new RectInt(sx, sy, sw, sh), d.Source);
        Assert.Equal(new Vector2(x0, y0), d.Transform.TransformPoint(Vector2.zero));
        Assert.Equal(new Vector2(x1, y1), d.Transform.TransformPoint(new Vector2(sw, sh)));
    }

    [Fact]
    public void Radial_fill_covers_about_its_share_of_the_circle_box()
    {
        using var f = new UiFixture();
        var img = UiFixture.Panel(f.Canvas.transform, "timer", Vector2.zero, new Vector2(200, 200));
        img.sprite = UiFixture.Sprite("ring", 200, 200);
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        // Runs a frame first so that the current fillAmount is drawn, then sums the areas of the
        // quads. Overlapping quads would be counted twice and push the share out of range.
        float Area()
        {
            f.Host.RunFrame();
            return f.Backend.Draws.Sum(d =>
            {
                var a = d.Transform.TransformPoint(Vector2.zero); var b = d.Transform.TransformPoint(new Vector2(d.Source.width, d.Source.height));
                return MathF.Abs((b.x - a.x) * (b.y - a.y));
            });
        }
        foreach (var share in new[] { 0.25f, 0.5f, 0.75f })
        {
            img.fillAmount = share;
            // The fill is built from rectangles, so its area only approximates the share. For 0.25
            // of the 40000 square pixels, anything from 8400 to 11600 passes.
            Assert.InRange(Area() / (200 * 200), share - 0.04f, share + 0.04f);
        }
        img.fillAmount = 0;
        Assert.Equal(0, Area());
    }

    [Fact]
    public void Preserve_aspect_and_native_size_follow_the_sprite()
    {
        using var f = new UiFixture();
        var img = UiFixture.Panel(f.Canvas.transform, "icon", Vector2.zero, new Vector2(200, 100));
        img.sprite = UiFixture.Sprite("icon", 50, 50);
        img.preserveAspect = true;
        // The 50 x 50 sprite grows by the smaller of 200/50 and 100/50, giving 100 x 100 centred
        // in the 200 x 100 rect.
        Assert.Equal(new Rect(-50, -50, 100, 100), img.DrawRect);
        img.SetNativeSize();
        Assert.Equal(new Vector2(50, 50), img.rectTransform.rect.size);
    }
}
