/*
 * Checks how OutfitSpawn swaps its placeholder for the worn or tried-on character, and that each
 * character template builds a complete doll. The spawn tests seed the store before the scene is
 * built, since the wanted outfit comes from there, and create the scene without a doll of its own.
 * The template test instantiates every outfit and inspects its limbs, materials and face.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Body;

[Collection(UIRootCollection.Name)]
public class OutfitSpawnTests
{
    private static OutfitSpawn Spawner(DollScene s)
    {
        // The spawner is moved and scaled so that the copy's zero local position and unit local
        // scale are told apart from world values. The placeholder must be added before Spawn runs,
        // as the test expects it to be child 0.
        var obj = new SceneObject(s.Runtime, "OutfitSpawn");
        obj.Transform.Position = new Vector3(2, 0, -3);
        obj.Transform.LocalScale = new Vector3(1.5f);
        new SceneObject(s.Runtime, "placeholder", obj.Transform);
        var spawn = obj.AddComponent<OutfitSpawn>();
        spawn.outfits.AddRange(CharacterTemplates.All);
        return spawn;
    }

    /// <summary>
    /// A try-on of -1 means none, so the worn outfit 3 appears; any other value wins over the worn
    /// one, as 7 does over 3.
    /// </summary>
    [Theory]
    [InlineData(3, -1, outfit.dove)]
    [InlineData(3, 7, outfit.car)]
    [InlineData(0, 13, outfit.box_guy3)]
    public void The_worn_outfit_or_a_tried_one_replaces_the_placeholder(int wearing, int trying, outfit shown)
    {
        using var s = new DollScene(withDoll: false, prepare: store =>
        {
            store.SetInt("outfit_using", wearing);
            store.SetInt("outfit_try", trying);
        });
        var spawn = Spawner(s);
        var copy = spawn.Spawn();

        Assert.Equal(shown.ToString(), copy.Name);
        Assert.Equal(shown, copy.GetComponent<BodyControl>()!.outfit);
        Assert.Same(copy.Transform, spawn.Transform.GetChild(spawn.Transform.ChildCount - 1));
        Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);
        Assert.Equal(Vector3.One, copy.Transform.LocalScale);
        // The placeholder is switched off but stays in the tree as the first child, while the copy
        // is added as the last.
        Assert.False(spawn.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(-1, s.Root.outfit_try);
        Assert.True(s.Host.LogSink.Contains($"outfit: spawning the {shown} character", LogLevel.Debug));

        // The try-on lasted one load: the next one wears the worn outfit again.
        var next = Spawner(s).Spawn();
        Assert.Equal(((outfit)wearing).ToString(), next.Name);
    }

    [Fact]
    public void Every_outfit_has_a_ten_limb_doll_with_a_tagged_head_a_face_and_its_own_materials()
    {
        using var s = new DollScene(withDoll: false);
        Assert.Equal(14, CharacterTemplates.All.Count);
        var parent = new SceneObject(s.Runtime, "spawn").Transform;
        for (int i = 0; i < CharacterTemplates.All.Count; i++)
        {
            // A template's place in the list must equal its outfit's number, because callers such
            // as DollScene pick templates by casting the outfit to an index.
            Assert.Equal((outfit)i, CharacterTemplates.All[i].Outfit);
            var doll = CharacterTemplates.All[i].Instantiate(s.Runtime, parent);
            var body = doll.GetComponent<BodyControl>()!;
            // Comparing both sorted lists catches a missing limb as well as a doubled one.
            Assert.Equal(Enum.GetValues<limbType>().Order(), body.limbs.Select(l => l.limbType).Order());
            Assert.Equal(10, body.material_indexs.Length);
            // There is one entry per limb, and each must point inside the materials array because
            // flashes look the material up through it.
            Assert.All(body.material_indexs, m => Assert.InRange(m, 0, body.materials.Length - 1));
            Assert.Equal("head", body.limbs.Single(l => l.limbType == limbType.head).SceneObject.Tag);
            Assert.Equal("smile", body.smile!.Name);
            Assert.Equal("sad", body.sad!.Name);
            Assert.True(body.push_factor >= 50 && body.push_factor <= 75, $"{(outfit)i} push factor {body.push_factor}");
            Assert.Equal(body.materials.Length, body.materials.Distinct().Count());
        }
        // Two copies of one outfit never share a material, so flashing one leaves the other alone.
        var a = CharacterTemplates.All[0].Instantiate(s.Runtime, parent).GetComponent<BodyControl>()!;
        var b = CharacterTemplates.All[0].Instantiate(s.Runtime, parent).GetComponent<BodyControl>()!;
        Assert.Empty(a.materials.Intersect(b.materials));
    }
}
