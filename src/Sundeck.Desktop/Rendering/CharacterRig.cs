using Sundeck.Engine;

namespace Sundeck.Desktop.Rendering;

/// <summary>
/// The named parts of a composed character under an object with an Animator, found once by name anywhere
/// below it: "LegL", "LegR", "ArmL", "ArmR", "Body", "Head". Each part turns about its own origin, so the
/// origin of a leg or arm object should sit at the hip or shoulder (its meshes hang below it as children).
/// A car has "DoorL" and "DoorR" instead, each turning about its hinge (its origin).
/// </summary>
public sealed class CharacterRig
{
    public const string LegL = "LegL", LegR = "LegR", ArmL = "ArmL", ArmR = "ArmR", Body = "Body", Head = "Head";

    /// <summary>A character whose head has a part of this name has eyes of its own; the others get drawn ones.</summary>
    public const string EyeL = "EyeL";
    public const string DoorL = "DoorL", DoorR = "DoorR";

    public Transform? LegLeft { get; private set; }
    public Transform? LegRight { get; private set; }
    public Transform? ArmLeft { get; private set; }
    public Transform? ArmRight { get; private set; }
    public Transform? BodyPart { get; private set; }
    public Transform? HeadPart { get; private set; }

    /// <summary>The round part of the head the drawn eyes sit on (the head's first sphere), or null when the character has eyes of its own.</summary>
    public Sundeck.Engine.Rendering.MeshRenderer? FaceForEyes { get; private set; }
    public Transform? DoorLeft { get; private set; }
    public Transform? DoorRight { get; private set; }

    /// <summary>True for a car: its triggers swing its doors instead of making it hop.</summary>
    public bool HasDoors => DoorLeft != null || DoorRight != null;

    /// <summary>Walk cycle phase in radians and how much of the walk and carry poses show (0..1, eased in and out).</summary>
    public float Phase;
    public float WalkWeight;
    public float CarryWeight;

    /// <summary>How much of a service gesture (performing, resting) shows, 0..1, eased in and out.</summary>
    public float GestureWeight;

    /// <summary>Where in its breath this character is at time zero (radians), so a crowd does not breathe as one.</summary>
    public float BreathPhase;

    public static CharacterRig Find(Transform root)
    {
        var rig = new CharacterRig();
        rig.Search(root);
        if (rig.HeadPart != null && FindNamed(rig.HeadPart, EyeL) == null) rig.FaceForEyes = FirstSphere(rig.HeadPart);
        return rig;
    }

    private static Transform? FindNamed(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform c = t.GetChild(i);
            if (c.Name == name) return c;
            Transform? below = FindNamed(c, name);
            if (below != null) return below;
        }
        return null;
    }

    private static Sundeck.Engine.Rendering.MeshRenderer? FirstSphere(Transform t)
    {
        var own = t.GameObject.GetComponent<Sundeck.Engine.Rendering.MeshRenderer>();
        if (own != null && own.Mesh == Sundeck.Engine.Rendering.PrimitiveMesh.Sphere) return own;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FirstSphere(t.GetChild(i));
            if (found != null) return found;
        }
        return null;
    }

    private void Search(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform c = t.GetChild(i);
            switch (c.Name)
            {
                case LegL: LegLeft ??= c; break;
                case LegR: LegRight ??= c; break;
                case ArmL: ArmLeft ??= c; break;
                case ArmR: ArmRight ??= c; break;
                case Body: BodyPart ??= c; break;
                case Head: HeadPart ??= c; break;
                case DoorL: DoorLeft ??= c; break;
                case DoorR: DoorRight ??= c; break;
            }
            // A character standing inside another's hierarchy (a carried client?) keeps its own rig.
            if (c.GameObject.GetComponent<Sundeck.Engine.Animation.Animator>() == null) Search(c);
        }
    }
}
