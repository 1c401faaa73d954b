/*
 * Holds a fixed table that turns an outfit value into the template for that character. Build runs
 * once, no later than the first read of All: it calls the factory methods, checks each look's
 * position against its outfit value and wraps it in a CharacterTemplate. A look is plain data plus
 * an optional Dress callback, which passes its argument p on to RagdollBuilder.Extra to hang extra
 * meshes on single limbs. Whatever a factory leaves unset keeps CharacterLook's own default.
 * Throughout the looks +Z is the face side, where beaks, snout and windscreen sit.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The character template of every outfit, indexed by the outfit's value.</summary>
public static class CharacterTemplates
{
    /// <summary>
    /// An exception in Build reaches the reader as a TypeInitializationException, and later reads
    /// fail the same way. Static initialisers run in textual order, so a static field that Build
    /// came to need would have to stand above this property.
    /// </summary>
    public static IReadOnlyList<ICharacterTemplate> All { get; } = Build();

    private static Color C(string hex) => Color.FromHex(hex);

    private static ICharacterTemplate[] Build()
    {
        // The position in this array becomes the index callers use, so a new look goes in at the
        // place of its own outfit value, not simply at the end.
        var looks = new[]
        {
            Stickman(), Freddy(), Duck(), Dove(), Llama(), Woman(), Robot(), Car(),
            RubberSea(), RubberDuck(), Fizzo(), BoxGuy(outfit.box_guy1, "#8B5A2B"), BoxGuy(outfit.box_guy2, "#F4F4F4"), BoxGuy(outfit.box_guy3, "#2B2D42"),
        };
        var all = new ICharacterTemplate[looks.Length];
        for (int i = 0; i < looks.Length; i++)
        {
            // Stops a misplaced look from dressing the wrong character. If Duck() and Dove()
            // changed places, index 2 would hold the look whose value is 3, and this would throw
            // "template 2 is built as dove".
            if ((int)looks[i].Outfit != i) throw new InvalidOperationException($"template {i} is built as {looks[i].Outfit}");
            all[i] = new CharacterTemplate(looks[i]);
        }
        return all;
    }

    /// <summary>
    /// The plain doll: with only Outfit set, its forces, sizes and colours are the defaults and it
    /// adds no extra meshes of its own.
    /// </summary>
    private static CharacterLook Stickman() => new() { Outfit = outfit.stickman };

    /// <summary>
    /// The suit colour is parsed once, while the table is built, whereas the colours inside Dress
    /// are parsed again each time the callback runs. The other looks mix the two in the same way.
    /// </summary>
    private static CharacterLook Freddy()
    {
        var suit = C("#2F6FD6");
        return new CharacterLook
        {
            Outfit = outfit.freddy, BreakForce = 600, PushFactor = 60, Girth = 1.25f, LimbGirth = 1.2f,
            Head = C("#F2C6A0"), Torso = suit, UpperArms = suit, LowerArms = suit, UpperLegs = suit, LowerLegs = suit,
            Dress = p =>
            {
                var white = Color.White;
                // The step of 2 makes s take just -1 and 1, giving a mirrored pair of stripes at x
                // -0.185 and 0.185. A step of 1 would add a third down the middle.
                for (int s = -1; s <= 1; s += 2)
                    RagdollBuilder.Extra(p, limbType.body, "stripe", Mesh.Box(0.03f, 0.5f, 0.05f), new Vector3(0.185f * s, 0, 0.03f), white);
                // A leg consists of two limbs, so its stripe is cut into two pieces, one fixed to
                // each limb; a single long piece could not bend with the leg.
                foreach (var limb in new[] { limbType.left_leg, limbType.right_leg, limbType.left_foot, limbType.right_foot })
                    RagdollBuilder.Extra(p, limb, "stripe", Mesh.Box(0.02f, 0.38f, 0.03f), new Vector3(0, 0, 0.09f), white);
                var red = C("#E63946");
                RagdollBuilder.Extra(p, limbType.head, "cap", Mesh.Sphere(0.205f), new Vector3(0, 0.06f, -0.01f), red);
                // Centred at z 0.2 and 0.16 deep, the brim runs from 0.12 to 0.28, so it juts out
                // in front of the cap.
                RagdollBuilder.Extra(p, limbType.head, "brim", Mesh.Box(0.26f, 0.025f, 0.16f), new Vector3(0, 0.11f, 0.2f), red);
            },
        };
    }

    private static CharacterLook Duck()
    {
        var yellow = C("#FFD23F");
        var orange = C("#FF8C1A");
        return new CharacterLook
        {
            Outfit = outfit.duck, PushFactor = 68, Girth = 1.3f,
            Head = yellow, Torso = yellow, UpperArms = yellow, LowerArms = yellow, UpperLegs = yellow, LowerLegs = orange,
            Dress = p =>
            {
                RagdollBuilder.Extra(p, limbType.head, "beak", Mesh.Box(0.16f, 0.05f, 0.14f), new Vector3(0, -0.03f, 0.2f), orange);
                // The offset is taken from the limb, not from the ground: -0.2 in y lowers the
                // flipper towards the end of the leg and 0.07 in z pushes it forward like toes.
                foreach (var limb in new[] { limbType.left_foot, limbType.right_foot })
                    RagdollBuilder.Extra(p, limb, "flipper", Mesh.Box(0.14f, 0.03f, 0.22f), new Vector3(0, -0.2f, 0.07f), orange);
            },
        };
    }

    /// <summary>
    /// Only the arms are coloured, to match the feathers; head, torso and legs stay at the default
    /// colour.
    /// </summary>
    private static CharacterLook Dove()
    {
        var grey = C("#B8C0CC");
        return new CharacterLook
        {
            Outfit = outfit.dove, PushFactor = 68, Girth = 1.15f,
            UpperArms = grey, LowerArms = grey,
            Dress = p =>
            {
                RagdollBuilder.Extra(p, limbType.head, "beak", Mesh.Box(0.07f, 0.05f, 0.1f), new Vector3(0, -0.02f, 0.21f), C("#FF9FB2"));
                foreach (var limb in new[] { limbType.left_hand, limbType.right_hand })
                    RagdollBuilder.Extra(p, limb, "feathers", Mesh.Box(0.02f, 0.3f, 0.16f), new Vector3(0, -0.05f, -0.04f), grey);
            },
        };
    }

    private static CharacterLook Llama()
    {
        var wool = C("#F3E9D2");
        var hoof = C("#4A3B2F");
        return new CharacterLook
        {
            Outfit = outfit.llama, BreakForce = 550, HeadRadius = 0.17f, Girth = 1.2f, LimbGirth = 1.1f,
            Head = wool, Torso = wool, UpperArms = wool, LowerArms = wool, UpperLegs = wool, LowerLegs = wool,
            Dress = p =>
            {
                // The neck hangs on the head limb, so it turns with the head. Being 0.3 long
                // around y -0.16, it reaches from -0.01 down to -0.31, towards the torso.
                RagdollBuilder.Extra(p, limbType.head, "neck", Mesh.Capsule(0.08f, 0.3f), new Vector3(0, -0.16f, 0), wool);
                // A capsule stands along Y by default; the 90 degree turn about X lays it along Z
                // so that it points out of the face.
                RagdollBuilder.Extra(p, limbType.head, "snout", Mesh.Capsule(0.075f, 0.16f), new Vector3(0, -0.07f, 0.14f), C("#E8D9B8"), new Vector3(90, 0, 0));
                // Position and tilt both take their sign from s: the ear at x -0.09 is turned by
                // 18 degrees and the one at 0.09 by -18, which keeps the pair symmetrical.
                for (int s = -1; s <= 1; s += 2)
                    RagdollBuilder.Extra(p, limbType.head, "ear", Mesh.Capsule(0.03f, 0.14f), new Vector3(0.09f * s, 0.17f, -0.02f), wool, new Vector3(0, 0, -18f * s));
                foreach (var limb in new[] { limbType.left_hand, limbType.right_hand, limbType.left_foot, limbType.right_foot })
                    RagdollBuilder.Extra(p, limb, "hoof", Mesh.Sphere(0.07f), new Vector3(0, -0.16f, 0), hoof);
            },
        };
    }

    private static CharacterLook Woman()
    {
        var dress = C("#8E44AD");
        var skin = C("#F2C6A0");
        var hair = C("#6B3E26");
        return new CharacterLook
        {
            Outfit = outfit.woman, Head = skin, Torso = dress, UpperArms = skin, LowerArms = skin, UpperLegs = skin, LowerLegs = skin,
            Dress = p =>
            {
                // Fixed to the body alone, so the skirt keeps its shape and does not follow the
                // legs when they swing.
                RagdollBuilder.Extra(p, limbType.body, "skirt", Mesh.Cylinder(0.23f, 0.26f), new Vector3(0, -0.24f, 0), dress);
                RagdollBuilder.Extra(p, limbType.head, "hair", Mesh.Sphere(0.212f), new Vector3(0, 0.03f, -0.04f), hair);
                // The negative z keeps this slab behind the head, clear of the face.
                RagdollBuilder.Extra(p, limbType.head, "long hair", Mesh.Box(0.34f, 0.36f, 0.08f), new Vector3(0, -0.16f, -0.13f), hair);
                foreach (var limb in new[] { limbType.left_foot, limbType.right_foot })
                    RagdollBuilder.Extra(p, limb, "shoe", Mesh.Box(0.1f, 0.04f, 0.18f), new Vector3(0, -0.2f, 0.04f), C("#D7263D"));
            },
        };
    }

    private static CharacterLook Robot()
    {
        var grey = C("#9AA5B1");
        return new CharacterLook
        {
            Outfit = outfit.robot, BreakForce = 700, PushFactor = 57, BoxHead = true, Girth = 1.2f,
            Head = grey, Torso = grey, UpperArms = C("#7D8894"), LowerArms = grey, UpperLegs = C("#7D8894"), LowerLegs = grey,
            Face = C("#3DF5FF"), GlowingEyes = true,
            Dress = p =>
            {
                // The rod is 0.16 long around y 0.25, so it ends at 0.33, just inside the tip
                // centred at 0.34. Moving one means moving the other.
                RagdollBuilder.Extra(p, limbType.head, "antenna", Mesh.Cylinder(0.012f, 0.16f), new Vector3(0, 0.25f, 0), C("#5B6673"));
                RagdollBuilder.Extra(p, limbType.head, "antenna tip", Mesh.Sphere(0.035f), new Vector3(0, 0.34f, 0), C("#FF5A5F"), glow: true);
                RagdollBuilder.Extra(p, limbType.body, "chest plate", Mesh.Box(0.26f, 0.3f, 0.05f), new Vector3(0, 0.05f, 0.16f), C("#5B6673"));
            },
        };
    }

    private static CharacterLook Car()
    {
        var red = C("#E63946");
        var tyre = C("#2B2D42");
        return new CharacterLook
        {
            Outfit = outfit.car, BreakForce = 750, PushFactor = 58, Girth = 1.45f, BoxHead = true,
            Head = red, Torso = red, UpperArms = red, LowerArms = red, UpperLegs = red, LowerLegs = red,
            Face = C("#FFF6C2"), GlowingEyes = true,
            Dress = p =>
            {
                RagdollBuilder.Extra(p, limbType.body, "bonnet", Mesh.Box(0.5f, 0.3f, 0.36f), new Vector3(0, -0.05f, 0.02f), red);
                // The bonnet's front face lies at z 0.2 (0.02 plus half of 0.36). The windscreen
                // is centred there and 0.04 deep, so it stands out by 0.02 instead of vanishing
                // inside the bonnet.
                RagdollBuilder.Extra(p, limbType.body, "windscreen", Mesh.Box(0.4f, 0.14f, 0.04f), new Vector3(0, 0.13f, 0.2f), C("#9FE3FF"));
                // A cylinder's axis runs along Y; the 90 degree turn about Z lays it along X, so
                // that the wheels roll forwards.
                foreach (var limb in new[] { limbType.left_hand, limbType.right_hand, limbType.left_foot, limbType.right_foot })
                    RagdollBuilder.Extra(p, limb, "wheel", Mesh.Cylinder(0.1f, 0.07f), new Vector3(0, -0.14f, 0), tyre, new Vector3(0, 0, 90));
            },
        };
    }

    /// <summary>
    /// Rubber is switched on without a BreakForce, so that force stays at its default, as it does
    /// for the rubber duck.
    /// </summary>
    private static CharacterLook RubberSea()
    {
        var teal = C("#1FB5A8");
        return new CharacterLook
        {
            Outfit = outfit.rubber_sea, Rubber = true, PushFactor = 70, Girth = 1.3f, LimbGirth = 1.15f,
            Head = teal, Torso = teal, UpperArms = teal, LowerArms = teal, UpperLegs = teal, LowerLegs = teal,
            Dress = p =>
            {
                var fin = C("#14897F");
                foreach (var limb in new[] { limbType.left_hand, limbType.right_hand })
                    RagdollBuilder.Extra(p, limb, "fin", Mesh.Box(0.03f, 0.2f, 0.16f), new Vector3(0, -0.14f, 0), fin);
                RagdollBuilder.Extra(p, limbType.head, "crest", Mesh.Box(0.03f, 0.12f, 0.2f), new Vector3(0, 0.2f, -0.02f), fin);
            },
        };
    }

    /// <summary>
    /// The bill's z of 0.24 equals HeadRadius, which leaves it about half sunk in the head. A
    /// change to the radius needs the same change there, or the bill floats or disappears.
    /// </summary>
    private static CharacterLook RubberDuck()
    {
        var yellow = C("#FFE14D");
        return new CharacterLook
        {
            Outfit = outfit.rubber_duck, Rubber = true, PushFactor = 70, HeadRadius = 0.24f, Girth = 1.45f,
            Head = yellow, Torso = yellow, UpperArms = yellow, LowerArms = yellow, UpperLegs = yellow, LowerLegs = yellow,
            Dress = p => RagdollBuilder.Extra(p, limbType.head, "bill", Mesh.Box(0.2f, 0.06f, 0.16f), new Vector3(0, -0.05f, 0.24f), C("#FF8C1A")),
        };
    }

    private static CharacterLook Fizzo()
    {
        var can = C("#FF8C1A");
        return new CharacterLook
        {
            Outfit = outfit.fizzo, PushFactor = 64, Girth = 1.3f, HeadRadius = 0.21f,
            Torso = can, UpperArms = can, LowerArms = C("#FFB400"), UpperLegs = can, LowerLegs = C("#FFB400"),
            Dress = p =>
            {
                var rim = C("#D9DEE5");
                RagdollBuilder.Extra(p, limbType.body, "rim top", Mesh.Cylinder(0.2f, 0.04f), new Vector3(0, 0.22f, 0), rim);
                RagdollBuilder.Extra(p, limbType.body, "rim bottom", Mesh.Cylinder(0.2f, 0.04f), new Vector3(0, -0.22f, 0), rim);
                Vector3[] bubbles = [new(0.12f, 0.17f, 0.05f), new(-0.1f, 0.2f, -0.02f), new(0.02f, 0.24f, -0.08f), new(-0.16f, 0.08f, 0.06f), new(0.17f, 0.05f, -0.06f)];
                // The remainder alternates the bubble sizes: 0.045 for even positions and 0.055
                // for odd ones.
                for (int i = 0; i < bubbles.Length; i++)
                    RagdollBuilder.Extra(p, limbType.head, "bubble", Mesh.Sphere(0.045f + 0.01f * (i % 2)), bubbles[i], Color.White);
            },
        };
    }

    /// <summary>
    /// Shared by the three box outfits, which differ only in value and clothes colour. The value
    /// passed as which has to match the slot the call takes in Build, or the check there throws.
    /// </summary>
    private static CharacterLook BoxGuy(outfit which, string bodyHex)
    {
        var clothes = C(bodyHex);
        return new CharacterLook
        {
            Outfit = which, BoxHead = true, HeadRadius = 0.22f, BreakForce = 550,
            Head = C("#C8A165"), Torso = clothes, UpperArms = clothes, LowerArms = clothes, UpperLegs = clothes, LowerLegs = clothes,
            Dress = p => RagdollBuilder.Extra(p, limbType.head, "tape", Mesh.Box(0.08f, 0.01f, 0.38f), new Vector3(0, 0.19f, 0), C("#E0C896")),
        };
    }
}
