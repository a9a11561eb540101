/*
 * Checks which data a customer clone shares with its template and which it owns. Arrays that are
 * only read, such as skin options, emojis and rest poses, must be the same objects, while bones,
 * renderers and paths must belong to the clone. Two clones are compared as well, so that a change
 * to one is shown not to reach the other.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Creamery.Game;
using Creamery.Game.Tests.Shop;

namespace Creamery.Game.Tests.Characters;

public class CustomerCloneTests
{
    /// <summary>
    /// Tells whether two spans view the same memory, by length and by the address of the first
    /// element. Two arrays with equal contents do not pass.
    /// </summary>
    private static bool SameArray(ReadOnlySpan<Material> a, ReadOnlySpan<Material> b) =>
        a.Length == b.Length && Unsafe.AreSame(ref MemoryMarshal.GetReference(a), ref MemoryMarshal.GetReference(b));

    [Fact]
    public void ACustomerSharesWhatItOnlyReadsAndKeepsWhatItChangesToItself()
    {
        using var f = new ShopLoopFixture();
        var template = f.customerTemplate.GetComponent<NPC>()!;
        var a = Object.Instantiate(template.gameObject, new Vector3(0f, 0f, -14f), Quaternion.Identity).GetComponent<NPC>()!;
        var b = Object.Instantiate(template.gameObject, new Vector3(2f, 0f, -14f), Quaternion.Identity).GetComponent<NPC>()!;

        Assert.Same(template.skinOptions, a.skinOptions);
        Assert.Same(template.happyEmojis, a.happyEmojis);
        Assert.Same(template.sadEmojis, a.sadEmojis);
        var posers = template.GetComponentsInChildren<CharacterPoser>(true);
        var aPosers = a.GetComponentsInChildren<CharacterPoser>(true);
        Assert.NotEmpty(posers);
        for (int i = 0; i < posers.Length; i++)
        {
            Assert.Same(posers[i].restRotations, aPosers[i].restRotations);
            Assert.Same(posers[i].eyeRestScales, aPosers[i].eyeRestScales);
            // Bones are moved per character, so a shared array would let one customer pose
            // another's body.
            Assert.NotSame(posers[i].bones, aPosers[i].bones);
            Assert.All(aPosers[i].bones, bone => Assert.True(bone.IsChildOf(a.transform)));
        }

        // every body part of one customer wears one skin, through one shared array; the paths are its own
        Assert.NotEmpty(a.renderers);
        Assert.All(a.renderers, r => Assert.True(SameArray(a.renderers[0].sharedMaterials, r.sharedMaterials)));
        Assert.All(a.renderers, r => Assert.True(r.transform.IsChildOf(a.transform)));
        Assert.NotSame(template.inPath, a.inPath);
        Assert.NotSame(a.inPath, b.inPath);

        // a body part given a material of its own changes no other customer's
        var skinOfB = b.renderers[0].sharedMaterial;
        var skinOfA = a.renderers[1].sharedMaterial;
        // Reading material gives this renderer a copy of its own, and the colour goes to that
        // copy. The shared skin must therefore stay in place on b and on a's other parts, while
        // renderer 0 no longer refers to it.
        a.renderers[0].material!.color = new Color(1f, 0f, 0f, 1f);
        Assert.Same(skinOfB, b.renderers[0].sharedMaterial);
        Assert.Same(skinOfA, a.renderers[1].sharedMaterial);
        Assert.NotSame(skinOfA, a.renderers[0].sharedMaterial);
    }
}
