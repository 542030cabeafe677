/*
 * Asks the window's font store for glyphs and checks what its atlases hold, without comparing
 * pictures. Text has to be passed to Require before TryGet can be expected to find its glyphs. One
 * test covers characters the fonts have, in several scripts and sizes; the other covers one they
 * lack, which is recorded in MissingCodepoints and replaced.
 */
using Engine;
using System.Text;
using Engine.Backends.Raylib;

namespace Velmora.Tests.Window;

/// <summary>Text in every script the game's tables use is drawn from real glyphs of the shipped fonts.</summary>
[Collection("Engine")]
public sealed class FontWindowTests
{
    readonly WindowFixture _window;

    public FontWindowTests(WindowFixture window)
    {
        _window = window;
    }

    [Theory]
    [InlineData("Wave 3/5: The boss is coming!", 16f)]
    [InlineData("Ÿ Ő ‘quoted’ – 5 €", 40f)]
    [InlineData("敌人来了，守护水晶！", 24f)]
    [InlineData("首領來襲！", 100f)]
    [InlineData("ウェーブ ボスが来る！", 32f)]
    [InlineData("웨이브 보스가 온다!", 48f)]
    [InlineData("บอสกำลังมา!", 64f)]
    public void Each_character_gets_its_own_glyph_on_first_use(string text, float size)
    {
        using var host = _window.CreateHost();
        host.Run(() =>
        {
            var atlas = host.Backend.Window.Resources.Fonts.Get(null, size)!;
            atlas.Require(text);
            Assert.NotEqual(0u, atlas.Texture.Id);
            // Goes by rune and not by char, so a character made of two UTF-16 units is looked up
            // once by its full code point.
            foreach (var rune in text.EnumerateRunes())
            {
                Assert.True(atlas.TryGet(rune.Value, out var glyph, out var source), "U+" + rune.Value.ToString("X4"));
                // A replaced character would come back as a question mark, so the value is
                // compared as well as found.
                Assert.Equal(rune.Value, glyph.Value);
                // White space may have an empty source rectangle; other characters must have an
                // area to draw from.
                if (!Rune.IsWhiteSpace(rune)) Assert.True(source.Width > 0 && source.Height > 0, "U+" + rune.Value.ToString("X4") + " is blank");
            }
            Assert.DoesNotContain(text.EnumerateRunes(), r => host.Backend.Window.Resources.Fonts.MissingCodepoints.Contains(r.Value));
        });
    }

    /// <summary>
    /// Requests the same missing character three times, in two texts and at two sizes, and expects
    /// a single warning.
    /// </summary>
    [Fact]
    public void A_character_no_font_has_is_reported_once_and_drawn_as_a_question_mark()
    {
        // Opened before the host, so warnings from the host's creation onward are captured.
        using var log = new LogCapture();
        using var host = _window.CreateHost();
        host.Run(() =>
        {
            var fonts = host.Backend.Window.Resources.Fonts;
            var atlas = fonts.Get(null, 20f)!;
            // The \U escape takes exactly eight digits, so the b after it is a letter of its own.
            atlas.Require("a\U000F0001b");
            atlas.Require("\U000F0001");
            // A second size shows that the warning is not repeated for each size.
            fonts.Get(null, 90f)!.Require("\U000F0001");

            Assert.Contains(0xF0001, fonts.MissingCodepoints);
            Assert.True(atlas.TryGet(0xF0001, out var glyph, out _));
            Assert.Equal('?', glyph.Value);
        });
        Assert.Single(log.Messages(LogType.Warning), m => m == "No font has a glyph for U+F0001.");
    }
}
