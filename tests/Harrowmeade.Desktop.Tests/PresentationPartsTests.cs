/*
 * Checks the pieces of drawing, input and sound that can be called directly, with no window or
 * running game. Shapes are rasterised to a mask and judged by coverage and border, fills are
 * compared with exact rectangles, and the engine's keys are each looked up in the keyboard
 * mapping. The sound test works on the static SoundBank, so it clears the bank before and after
 * use to keep clips from leaking into other tests.
 */
using Harrowmeade.Audio;
using Harrowmeade.Game;
using Harrowmeade.Hosting;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;
using Harrowmeade.Rendering;

namespace Harrowmeade.Desktop.Tests;

/// <summary>The window-free parts of the desktop backend: icons, fills, key mapping, sounds.</summary>
public sealed class PresentationPartsTests
{
    /// <summary>
    /// Takes the cases from the enum itself, so a newly added shape is tested without editing this
    /// list.
    /// </summary>
    public static TheoryData<SpriteShape> Shapes() => new(Enum.GetValues<SpriteShape>());

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_sprite_shape_draws_a_shape_with_a_clear_border(SpriteShape shape)
    {
        const int Size = 64;
        var mask = SpriteShapes.Rasterize(shape, Size);
        int covered = mask.Count(v => v > 127);
        // At size 64 the mask has 4096 cells, so between 204 and 3891 must be covered, which
        // rejects both a nearly empty and a nearly solid shape.
        Assert.InRange(covered, Size * Size / 20, Size * Size * 95 / 100);
        for (int i = 0; i < Size; i++)
        {
            // The mask is stored row by row: i runs along the first and last rows here, and down
            // the first and last columns in the next check.
            Assert.True(mask[i] < 128 && mask[(Size - 1) * Size + i] < 128, $"{shape} touches the top or bottom edge");
            Assert.True(mask[i * Size] < 128 && mask[i * Size + Size - 1] < 128, $"{shape} touches the left or right edge");
        }
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, true, 10, 20, 25, 40)]
    [InlineData(FillMethod.Horizontal, false, 85, 20, 25, 40)]
    [InlineData(FillMethod.Vertical, true, 10, 50, 100, 10)]
    [InlineData(FillMethod.Vertical, false, 10, 20, 100, 10)]
    public void Fills_grow_from_their_origin_side(FillMethod method, bool clockwise, float x, float y, float w, float h)
    {
        // A quarter of the 100 x 40 box is 25 wide or 10 high. Filling from the far side moves the
        // origin: x is 10 + 100 - 25 = 85, and y is 20 + 40 - 10 = 50.
        var part = WidgetPainter.FillPart(new RectF(10, 20, 100, 40), method, 0.25f, clockwise);
        Assert.Equal(new RectF(x, y, w, h), part);
    }

    [Fact]
    public void Every_engine_key_reaches_the_game_from_the_keyboard()
    {
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) Assert.True(InputFeeder.KeyFor(key) is not null, $"{key} has no keyboard key");
    }

    [Fact]
    public void The_sound_bank_serves_registered_clips_and_silent_stand_ins()
    {
        SoundBank.Clear();
        try
        {
            // Asked before anything is registered, so the bank must answer with the requested name
            // and length but null samples. Registration then has to take over even for this name,
            // as the check over all names includes it.
            var stand = SoundBank.Get(SoundNames.Coin, 0.3f);
            Assert.Equal((SoundNames.Coin, 0.3f, null), (stand.Name, stand.Duration, stand.Samples));
            SoundSynth.RegisterAll();
            Assert.All(SoundNames.All, n => Assert.NotNull(SoundBank.Get(n).Samples));
            Assert.Same(SoundBank.Get(SoundNames.WinLevel), SoundBank.Get(SoundNames.WinLevel));
        }
        finally
        {
            SoundBank.Clear();
        }
    }
}
