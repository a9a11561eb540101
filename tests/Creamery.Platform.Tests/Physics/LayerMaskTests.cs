/*
 * Checks the mapping between layer names, layer numbers and bit masks, both for built-in layers
 * and for names added through Register.
 */
namespace Creamery.Platform.Tests.Simulation;

public class LayerMaskTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("NoSuchLayer", -1)]
    public void BuiltInNamesHaveTheirLayers(string name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        // The unknown name yields -1, which is no layer, so the reverse lookup is left out for it.
        if (layer >= 0) Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Fact]
    public void RegisteredGameLayersAreStableAndMaskable()
    {
        int ground = LayerMask.Register("Ground");
        int customer = LayerMask.Register("Customer");
        // Registering a name again returns the number it already has.
        Assert.Equal(ground, LayerMask.Register("Ground"));
        Assert.InRange(ground, 8, 31);
        Assert.NotEqual(ground, customer);
        Assert.Equal("Customer", LayerMask.LayerToName(customer));
        // Each known name sets the bit of its layer, so UI adds 1 << 5 = 32, while the unknown
        // name adds nothing.
        Assert.Equal((1 << ground) | (1 << customer) | (1 << 5), LayerMask.GetMask("Ground", "Customer", "UI", "Unknown"));
        LayerMask m = LayerMask.GetMask("Ground");
        Assert.True(m.Contains(ground));
        Assert.False(m.Contains(customer));
        int asInt = m;
        Assert.Equal(1 << ground, asInt);
    }
}
