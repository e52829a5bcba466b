using Sinkhole.Engine.Hosting;
using Sinkhole.Game.App;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.App;

[Collection(GameCollection.Name)]
public sealed class PowerUpSpritesTests
{
    // Each picture is a shape on a clear ground: some of the square covered, never all of it, its edge soft,
    // and the middle of the picture's bounds filled or framed (a broken distance function gives nothing or a block).
    [Theory]
    [InlineData("Magnet")]
    [InlineData("Grow")]
    [InlineData("Compass")]
    [InlineData("Freeze")]
    [InlineData("Shield")]
    [InlineData("Speed")]
    public void EachPower_HasAPictureOfItsOwn_DrawnOnce(string power)
    {
        using var host = new HeadlessHost();
        var sprite = PowerUpSprites.For(power)!;
        Assert.Equal((PowerUpSprites.Size, PowerUpSprites.Size), (sprite.width, sprite.height));
        int solid = 0, soft = 0, n = sprite.width * sprite.height;
        for (int i = 3; i < sprite.pixels.Length; i += 4)
        {
            if (sprite.pixels[i] == 255) solid++;
            else if (sprite.pixels[i] > 0) soft++;
        }
        Assert.InRange(solid / (float)n, 0.08f, 0.6f);
        Assert.True(soft > 0, "anti-aliased edge");
        // The corners are clear: the picture stands on whatever tints it.
        Assert.Equal(0, sprite.pixels[3]);
        Assert.Same(sprite, PowerUpSprites.For(power));
    }

    [Fact]
    public void SixPictures_AreAllDifferent_AndOtherNamesHaveNone()
    {
        using var host = new HeadlessHost();
        string[] powers = { "Magnet", "Grow", "Compass", "Freeze", "Shield", "Speed" };
        var pictures = powers.Select(p => Convert.ToBase64String(PowerUpSprites.For(p)!.pixels)).ToList();
        Assert.Equal(powers.Length, pictures.Distinct().Count());
        Assert.Null(PowerUpSprites.For("Coins"));
    }
}
