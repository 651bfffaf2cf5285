/*
 * Builds a prop as one root object carrying the box collider and the body, with child parts that
 * are only drawn and follow the root as it is shoved. The shape name picks the children and
 * whether the collider is narrowed; the collision shape is a single box in each case.
 */
using System.Numerics;
using Parapet.Engine;

/// <summary>A crate, barrel, traffic cone or plain box with a dynamic body, for the runner to shove about.</summary>
public static class LooseProp
{
    public static SceneObject Build(Transform parent, LevelPalette palette, string shape, Vector3 floor, Vector3? authoredSize, Quaternion rotation, float mass, string name)
    {
        var size = authoredSize ?? PieceKinds.DefaultSize(PieceKinds.Prop, shape);
        var prop = new SceneObject(name, parent);
        // The given point is the floor under the prop, so the centre is raised by half the height:
        // a prop 1 high on floor 3 has its centre at 3.5. The root's scale is left alone and the
        // size goes to the collider and the children instead; scaling the root as well would apply
        // it twice.
        prop.Transform.SetPositionAndRotation(floor + new Vector3(0f, size.Y * 0.5f, 0f), rotation);
        // Bodies collide as boxes; round props get a box that fits inside their outline.
        prop.AddComponent<BoxCollider>().Size = shape is "barrel" or "cone" ? size * new Vector3(0.85f, 1f, 0.85f) : size;
        prop.AddComponent<Body>().Mass = mass;
        GameLayers.MakeDebris(prop);
        switch (shape)
        {
            case "barrel":
                LevelParts.LocalVisual(prop.Transform, "Barrel", LevelMeshes.Cylinder, palette.Barrel, Vector3.Zero, size, Quaternion.Identity);
                // Takes the values -1 and 1, giving two hoops at 30% of the height below and above
                // the middle, slightly wider than the barrel so they show.
                for (int hoop = -1; hoop <= 1; hoop += 2)
                {
                    LevelParts.LocalVisual(prop.Transform, "Barrel Hoop", LevelMeshes.Cylinder, palette.DarkMetal, new Vector3(0f, hoop * size.Y * 0.3f, 0f),
                        new Vector3(size.X * 1.04f, 0.05f, size.Z * 1.04f), Quaternion.Identity);
                }
                break;
            case "cone":
                // The slab fills the lowest 8% of the height, from -0.5 to -0.42 of it.
                LevelParts.LocalVisual(prop.Transform, "Cone Base", LevelMeshes.Box, palette.Cone, new Vector3(0f, -size.Y * 0.46f, 0f),
                    new Vector3(size.X * 1.1f, size.Y * 0.08f, size.Z * 1.1f), Quaternion.Identity);
                // Four stacked cylinders stand in for the taper, with width factors 1, 0.78, 0.56
                // and 0.34. Each is 0.23 of the height, so they run from the slab's top at -0.42
                // to exactly 0.5; changing the step count or height breaks that fit.
                for (int step = 0; step < 4; step++)
                {
                    float k = 1f - step * 0.22f;
                    float h = size.Y * 0.23f;
                    LevelParts.LocalVisual(prop.Transform, "Cone", LevelMeshes.Cylinder, step == 2 ? palette.ParapetCap : palette.Cone,
                        new Vector3(0f, -size.Y * 0.42f + h * (step + 0.5f), 0f), new Vector3(size.X * 0.8f * k, h, size.Z * 0.8f * k), Quaternion.Identity);
                }
                break;
            case "crate":
                LevelParts.LocalVisual(prop.Transform, "Crate", LevelMeshes.Box, palette.Crate, Vector3.Zero, size, Quaternion.Identity);
                // The band is 2% wider than the crate, so its faces don't coincide with the
                // crate's and flicker.
                LevelParts.LocalVisual(prop.Transform, "Crate Band", LevelMeshes.Box, palette.Wood, Vector3.Zero, size * new Vector3(1.02f, 0.2f, 1.02f), Quaternion.Identity);
                break;
            // An unrecognised shape name also ends up here and gives a plain metal box.
            default:
                LevelParts.LocalVisual(prop.Transform, "Box", LevelMeshes.Box, palette.Metal, Vector3.Zero, size, Quaternion.Identity);
                break;
        }
        return prop;
    }
}
