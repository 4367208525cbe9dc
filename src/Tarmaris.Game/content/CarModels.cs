/*
 * Turns a CarStyle, a set of measures, colours and switches, into a tree of simple meshes under a
 * given root. RegisterTemplates ties a car's resource path to Build, which looks up the style by
 * item id and then adds the body, cabin, extras, emoji anchor and wheels in turn. Positions are
 * local to the root, with the ground at y = 0, the nose towards +Z and the left side at -X. The
 * wheel pivots are handed to a CarModelRig, which turns them later. Meshes and materials come from
 * process-wide caches keyed by size and colour, so models share them.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Showroom;

namespace Tarmaris.Game.Content;

/// <summary>
/// The car models, built from boxes, cylinders and spheres, and their templates under
/// <see cref="Car.ModelRoot"/> + the car item id. A model is visual only (renderers and the wheel rig, no
/// colliders, bodies or network parts): whoever needs a drivable or networked car builds the model with
/// <see cref="Build"/> and adds its own parts around it.
/// </summary>
public static class CarModels
{
    /// <summary>Names of the model's parts that other code looks up.</summary>
    public const string BodyName = "Body";
    /// <summary>
    /// Parent of the four wheel pivots. It is a sibling of the body, not a child, so moving the
    /// body part alone leaves the wheels where they are.
    /// </summary>
    public const string WheelsName = "Wheels";
    public const string EmojiAnchorName = "EmojiAnchor";
    /// <summary>
    /// The order must match the rig's wheel list: Build names wheel i from entry i, and CarModelRig
    /// steers the first two.
    /// </summary>
    public static readonly string[] WheelNames = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];

    /// <summary>
    /// Must stay above Styles, whose initialiser reads it; static fields are set in textual order.
    /// </summary>
    private static readonly Color White = Color.FromHex("#F4F4F0");

    /// <summary>
    /// Keys are the cars' item ids, matched case-sensitively. A measure that an entry leaves out
    /// keeps the default of CarStyle. CabinOffset moves the cabin along Z, so a positive value puts
    /// it nearer the nose, as on the pickup, and a negative one nearer the tail.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, CarStyle> Styles = new Dictionary<string, CarStyle>(StringComparer.Ordinal)
    {
        ["Rivera_Hatch"] = new()
        {
            Paint = Color.FromHex("#F2C230"), Accent = Color.FromHex("#1A1C22"),
            Length = 3.7f, Width = 1.7f, BodyHeight = 0.6f, Clearance = 0.22f,
            CabinLength = 2.1f, CabinHeight = 0.62f, CabinOffset = -0.55f,
            WheelRadius = 0.3f, Wheelbase = 2.4f, Wing = RearWing.Lip,
        },
        ["Brava_Sedan"] = new()
        {
            Paint = Color.FromHex("#2F6FD6"), Accent = Color.FromHex("#D0D5DC"),
            Length = 4.6f, BodyHeight = 0.55f, CabinLength = 2.1f, CabinHeight = 0.55f, CabinOffset = -0.15f,
            Wheelbase = 2.75f,
        },
        ["Falcon_GT"] = new()
        {
            Paint = Color.FromHex("#C8102E"), Accent = White,
            Length = 4.7f, Width = 1.9f, Clearance = 0.2f, CabinLength = 1.7f, CabinHeight = 0.48f, CabinOffset = -0.45f,
            WheelRadius = 0.36f, Wheelbase = 2.8f, RacingStripes = true, HoodScoop = true, Exhausts = 2, Wing = RearWing.Lip,
        },
        ["Montego_Coupe"] = new()
        {
            Paint = Color.FromHex("#138A8A"), Accent = Color.FromHex("#E38B2C"),
            Length = 4.4f, Width = 1.85f, BodyHeight = 0.5f, CabinLength = 1.6f, CabinHeight = 0.48f, CabinOffset = -0.3f,
            Wing = RearWing.Lip, SideSkirts = true,
        },
        ["Ranger_Trail"] = new()
        {
            Paint = Color.FromHex("#E8701A"), Accent = Color.FromHex("#2B2B2B"),
            Length = 5.2f, Width = 1.95f, BodyHeight = 0.75f, Clearance = 0.45f,
            CabinLength = 1.9f, CabinHeight = 0.7f, CabinOffset = 0.55f,
            WheelRadius = 0.46f, WheelWidth = 0.32f, Wheelbase = 3.2f, PickupBed = true, LightBar = true, BullBar = true,
        },
        ["Tundra_X5"] = new()
        {
            Paint = Color.FromHex("#4A4F57"), Accent = Color.FromHex("#9BA3AD"),
            Length = 4.8f, Width = 1.95f, BodyHeight = 0.75f, Clearance = 0.38f,
            CabinLength = 3.0f, CabinHeight = 0.68f, CabinOffset = -0.3f,
            WheelRadius = 0.42f, WheelWidth = 0.3f, Wheelbase = 2.9f, RoofRack = true, SpareWheel = true,
        },
        ["Adler_RS"] = new()
        {
            Paint = Color.FromHex("#B9BEC6"), Accent = Color.FromHex("#1B1B1B"), Rim = Color.FromHex("#3A3D44"),
            Length = 4.6f, Width = 1.85f, BodyHeight = 0.5f, Clearance = 0.18f,
            CabinLength = 2.0f, CabinHeight = 0.5f, CabinOffset = -0.2f,
            Wheelbase = 2.8f, Exhausts = 4, SideSkirts = true, Wing = RearWing.Lip,
        },
        ["Kaiser_M8"] = new()
        {
            Paint = Color.FromHex("#1C2A4A"), Accent = Color.FromHex("#D4AF37"), Rim = Color.FromHex("#D4AF37"),
            Length = 4.9f, Width = 1.95f, BodyHeight = 0.5f, CabinLength = 1.9f, CabinHeight = 0.47f, CabinOffset = -0.4f,
            WheelRadius = 0.36f, Wheelbase = 2.9f, Exhausts = 4, SideSkirts = true,
        },
        ["Stratos_Nero"] = new()
        {
            Paint = Color.FromHex("#141414"), Accent = Color.FromHex("#D01A1A"), Rim = Color.FromHex("#D01A1A"),
            Length = 4.5f, Width = 2.0f, BodyHeight = 0.42f, Clearance = 0.14f,
            CabinLength = 1.5f, CabinHeight = 0.42f, CabinOffset = 0.05f,
            WheelRadius = 0.36f, WheelWidth = 0.3f, Wheelbase = 2.7f, Wing = RearWing.Wing, SideSkirts = true, Exhausts = 2,
        },
        ["Vortex_V12"] = new()
        {
            Paint = Color.FromHex("#6A2C9E"), Accent = Color.FromHex("#E7C65A"),
            Length = 4.7f, Width = 2.05f, BodyHeight = 0.4f, Clearance = 0.13f,
            CabinLength = 1.4f, CabinHeight = 0.4f, CabinOffset = 0.15f,
            WheelRadius = 0.37f, WheelWidth = 0.32f, Wheelbase = 2.75f, Fin = true, Wing = RearWing.Tall, Exhausts = 2,
        },
        ["Agera"] = new()
        {
            Paint = White, Accent = Color.FromHex("#FF7A1A"), Rim = Color.FromHex("#FF7A1A"),
            Length = 4.4f, Width = 2.0f, BodyHeight = 0.38f, Clearance = 0.12f,
            CabinLength = 1.5f, CabinHeight = 0.42f, CabinOffset = 0f,
            WheelRadius = 0.36f, WheelWidth = 0.3f, Wheelbase = 2.7f, Wing = RearWing.Wing, RacingStripes = true,
            SideSkirts = true, Exhausts = 2,
        },
    };

    /// <summary>Registers the model of every car of <see cref="CarCatalog"/> under its resource path.</summary>
    public static void RegisterTemplates(Templates templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        foreach (var car in CarCatalog.All)
        {
            var id = car.carName;
            // The style is looked up when the callback runs, so a car missing from Styles
            // registers without complaint and throws only when its model is built.
            templates.Register(car.ModelPath, root => Build(root, id));
        }
    }

    /// <summary>Builds the model of the car <paramref name="carId"/> into <paramref name="root"/> (ground under its centre).</summary>
    public static CarModelRig Build(GameObject root, string carId)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!Styles.TryGetValue(carId, out var s))
            throw new ArgumentException($"No car model is drawn for '{carId}'.", nameof(carId));
        return Build(root, s);
    }

    /// <summary>
    /// Takes a style directly, so a model can be built for a style that is not in Styles. It only
    /// adds to the root and clears nothing, so a second call on the same root would add a second
    /// set of parts.
    /// </summary>
    public static CarModelRig Build(GameObject root, CarStyle s)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(s);
        var halfW = s.Width / 2f;
        var halfL = s.Length / 2f;
        // Height of the body's upper face, from which the cabin and most extras are measured. For
        // Rivera_Hatch it is 0.22 + 0.6 = 0.82.
        var bodyTop = s.Clearance + s.BodyHeight;

        var body = root.CreateChild(BodyName);
        // Box takes the centre of the part, hence the half height: 0.22 + 0.3 = 0.52 for
        // Rivera_Hatch, so the shell spans 0.22 to 0.82.
        Box(body, "Shell", new(s.Width, s.BodyHeight, s.Length), s.Paint, new(0, s.Clearance + s.BodyHeight / 2f, 0));
        // The bumpers are slightly wider than the shell and reach 0.1 beyond its ends, so their
        // faces do not coincide with the shell's and flicker.
        Box(body, "Front Bumper", new(s.Width + 0.04f, 0.16f, 0.14f), s.Trim, new(0, s.Clearance + 0.08f, halfL + 0.03f));
        Box(body, "Rear Bumper", new(s.Width + 0.04f, 0.16f, 0.14f), s.Trim, new(0, s.Clearance + 0.08f, -halfL - 0.03f));
        Box(body, "Grille", new(s.Width * 0.42f, s.BodyHeight * 0.38f, 0.04f), s.Trim, new(0, bodyTop - s.BodyHeight * 0.45f, halfL + 0.01f));
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (halfW - 0.3f);
            Box(body, "Headlight", new(0.36f, 0.12f, 0.04f), White, new(x, bodyTop - 0.14f, halfL + 0.015f), Color.FromHex("#FFF2C8"));
            Box(body, "Taillight", new(0.38f, 0.1f, 0.04f), Color.FromHex("#B0101A"), new(x, bodyTop - 0.13f, -halfL - 0.015f), Color.FromHex("#E0101A"));
            // The length leaves room for the wheels. For Stratos_Nero it is 2.7 - 0.36 * 2.2 =
            // 1.908, so the skirt ends at z = 0.954, just short of the wheel's edge at 1.35 - 0.36
            // = 0.99.
            if (s.SideSkirts)
                Box(body, "Skirt", new(0.06f, 0.12f, s.Wheelbase - s.WheelRadius * 2.2f), s.Accent, new(side * (halfW + 0.02f), s.Clearance + 0.05f, 0));
        }

        BuildCabin(body, s, bodyTop);
        BuildExtras(body, s, bodyTop, halfW, halfL);

        var anchor = root.CreateChild(EmojiAnchorName);
        // Sits 0.9 above the roof whatever the car's size; for Rivera_Hatch at 0.82 + 0.62 + 0.9 =
        // 2.34.
        anchor.Transform.LocalPosition = new Vector3(0, bodyTop + s.CabinHeight + 0.9f, 0);

        // The rig needs the style's radius, because SetGroundSpeed divides by it to turn road
        // speed into wheel spin.
        var rig = root.AddComponent<CarModelRig>(r => r.WheelRadius = s.WheelRadius);
        var wheels = root.CreateChild(WheelsName);
        for (var i = 0; i < 4; i++)
        {
            // Even indices are left and the first two are front, which gives the order FL, FR, RL,
            // RR. The wheel centre lies slightly inside the body's side, so the outer part of the
            // tyre stands out from it.
            var x = (i % 2 == 0 ? -1f : 1f) * (halfW - s.WheelWidth * 0.15f);
            var z = (i < 2 ? 1f : -1f) * s.Wheelbase / 2f;
            // A pivot height equal to the wheel radius makes the tyre touch the ground at y = 0.
            rig.Wheels.Add(BuildWheel(wheels, WheelNames[i], s, new Vector3(x, s.WheelRadius, z)).Transform);
        }
        return rig;
    }

    private static void BuildCabin(GameObject body, CarStyle s, float bodyTop)
    {
        var cabinW = s.Width * s.CabinWidth;
        // The cabin's height is split into 72% glass and 28% roof, so the two together end exactly
        // at bodyTop + CabinHeight, the roofTop that BuildExtras works from.
        var glassH = s.CabinHeight * 0.72f;
        var roofH = s.CabinHeight - glassH;
        Box(body, "Cabin", new(cabinW, glassH, s.CabinLength), s.Glass, new(0, bodyTop + glassH / 2f, s.CabinOffset));
        // The roof is shorter than the glass and shifted back, which leaves 12% of the cabin's
        // length as windscreen in front and 4% behind. With a cabin of 2.1 that is about 0.25 and
        // 0.08.
        Box(body, "Roof", new(cabinW + 0.02f, roofH, s.CabinLength * 0.84f), s.Paint, new(0, bodyTop + glassH + roofH / 2f, s.CabinOffset - s.CabinLength * 0.04f));
        // Pillars between the windows keep the glass house from reading as one dark block.
        Box(body, "Pillar", new(cabinW + 0.03f, glassH, 0.09f), s.Paint, new(0, bodyTop + glassH / 2f, s.CabinOffset + s.CabinLength * 0.08f));
    }

    /// <summary>
    /// Adds the optional parts. The switches are independent of one another, so a style may combine
    /// them freely; only the rear wing is a choice of one.
    /// </summary>
    private static void BuildExtras(GameObject body, CarStyle s, float bodyTop, float halfW, float halfL)
    {
        var roofTop = bodyTop + s.CabinHeight;
        if (s.RacingStripes)
            foreach (var x in new[] { -0.2f, 0.2f })
            {
                // The centre is raised by half the stripe's thickness, so it lies on the paint
                // instead of sinking into it.
                Box(body, "Stripe", new(0.16f, 0.012f, s.Length + 0.01f), s.Accent, new(x, bodyTop + 0.006f, 0));
                // Length and offset repeat the roof's figures in BuildCabin; change both together
                // or the stripe no longer fits the roof.
                Box(body, "Roof Stripe", new(0.16f, 0.012f, s.CabinLength * 0.84f), s.Accent, new(x, roofTop + 0.006f, s.CabinOffset - s.CabinLength * 0.04f));
            }
        if (s.HoodScoop)
            Box(body, "Hood Scoop", new(0.55f, 0.12f, 0.7f), s.Trim, new(0, bodyTop + 0.06f, halfL - 0.9f));

        var rearZ = -halfL + 0.2f;
        // A style whose Wing is none of these values gets no part here.
        switch (s.Wing)
        {
            case RearWing.Lip:
                Box(body, "Spoiler", new(s.Width * 0.86f, 0.05f, 0.22f), s.Accent, new(0, bodyTop + 0.04f, rearZ));
                break;
            case RearWing.Wing:
            case RearWing.Tall:
                var h = s.Wing == RearWing.Tall ? 0.5f : 0.3f;
                foreach (var x in new[] { -0.5f, 0.5f })
                    Box(body, "Wing Post", new(0.06f, h, 0.12f), s.Trim, new(x * s.Width * 0.7f, bodyTop + h / 2f, rearZ));
                // The blade is centred on the top of the posts, so they end inside it and no gap
                // shows.
                Box(body, "Wing", new(s.Width * 0.95f, 0.05f, 0.4f), s.Accent, new(0, bodyTop + h, rearZ - 0.02f));
                break;
        }
        // Half the fin's length, 0.55, is taken off so that its front edge meets the back of the
        // cabin. For Vortex_V12 it runs from z = -0.55 to -1.65.
        if (s.Fin)
            Box(body, "Fin", new(0.05f, 0.32f, 1.1f), s.Accent, new(0, bodyTop + 0.16f, s.CabinOffset - s.CabinLength * 0.5f - 0.55f));
        if (s.PickupBed)
        {
            // The bed fills the space from the back of the cabin to the tail. For Ranger_Trail,
            // bedFront is 0.55 - 0.95 = -0.4, bedLength is -0.4 + 2.6 = 2.2 and bedZ is -1.5. A
            // cabin reaching past the tail would make the length negative.
            var bedFront = s.CabinOffset - s.CabinLength / 2f;
            var bedLength = bedFront + halfL;
            var bedZ = bedFront - bedLength / 2f;
            foreach (var side in new[] { -1f, 1f })
                Box(body, "Bed Rail", new(0.08f, 0.32f, bedLength), s.Paint, new(side * (halfW - 0.04f), bodyTop + 0.16f, bedZ));
            // The floor is narrower than the body by the thickness of the two rails, so it fits
            // between them.
            Box(body, "Bed Floor", new(s.Width - 0.16f, 0.04f, bedLength - 0.08f), s.Trim, new(0, bodyTop + 0.02f, bedZ));
            Box(body, "Tailgate", new(s.Width, 0.32f, 0.08f), s.Paint, new(0, bodyTop + 0.16f, -halfL + 0.04f));
            Box(body, "Roll Bar", new(s.Width - 0.2f, 0.08f, 0.08f), s.Accent, new(0, bodyTop + 0.5f, bedFront - 0.15f));
        }
        if (s.RoofRack)
        {
            foreach (var side in new[] { -1f, 1f })
                Box(body, "Rack Rail", new(0.05f, 0.06f, s.CabinLength * 0.8f), s.Accent, new(side * s.Width * s.CabinWidth * 0.42f, roofTop + 0.06f, s.CabinOffset));
            // The bars lie at a fixed 0.4 either side of the cabin's centre, and just high enough
            // for their undersides to meet the tops of the rails.
            foreach (var z in new[] { -0.4f, 0.4f })
                Box(body, "Rack Bar", new(s.Width * s.CabinWidth * 0.9f, 0.04f, 0.05f), s.Accent, new(0, roofTop + 0.1f, s.CabinOffset + z));
        }
        if (s.LightBar)
            Box(body, "Light Bar", new(s.Width * 0.7f, 0.1f, 0.12f), s.Trim, new(0, roofTop + 0.08f, s.CabinOffset + s.CabinLength * 0.35f), Color.FromHex("#FFF6D0"));
        if (s.BullBar)
        {
            Box(body, "Bull Bar", new(s.Width * 0.8f, 0.07f, 0.07f), s.Trim, new(0, bodyTop - 0.05f, halfL + 0.16f));
            foreach (var x in new[] { -0.3f, 0.3f })
                Box(body, "Bull Bar Post", new(0.07f, s.BodyHeight * 0.8f, 0.07f), s.Trim, new(x * s.Width, s.Clearance + s.BodyHeight * 0.45f, halfL + 0.16f));
        }
        if (s.SpareWheel)
        {
            // Half the wheel's width beyond the tail puts its inner face flat against the body.
            var spare = body.CreateChild("Spare Wheel", new Vector3(0, s.Clearance + s.BodyHeight * 0.55f, -halfL - s.WheelWidth * 0.5f));
            // A quarter turn of pitch lays the cylinder's Y axis along Z, so the wheel's flat side
            // faces backwards.
            spare.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2f, 0);
            spare.AddComponent<MeshRenderer>(r => { r.Mesh = CylinderMesh(s.WheelRadius * 0.9f, s.WheelWidth); r.Material = Mat(s.Trim); });
        }
        for (var i = 0; i < s.Exhausts; i++)
        {
            // Spreads the pipes evenly over 55% of the width: four on Adler_RS, 1.85 wide, sit at
            // about -0.51, -0.17, 0.17 and 0.51. A single pipe is placed to the right by its own
            // case, since the formula would divide zero by zero. With no exhausts the loop does
            // not run.
            var x = (s.Exhausts == 1 ? 0.45f : -0.5f + i / (float)(s.Exhausts - 1)) * s.Width * 0.55f;
            var pipe = body.CreateChild("Exhaust", new Vector3(x, s.Clearance + 0.06f, -halfL - 0.08f));
            pipe.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2f, 0);
            pipe.AddComponent<MeshRenderer>(r => { r.Mesh = CylinderMesh(0.05f, 0.18f); r.Material = Mat(Color.FromHex("#8A8F98")); });
        }
    }

    /// <summary>
    /// The returned pivot carries no mesh. CarModelRig overwrites its rotation on every LateUpdate,
    /// so the quarter turn that lays the cylinders on their side belongs on the children; set on
    /// the pivot, it would be lost.
    /// </summary>
    private static GameObject BuildWheel(GameObject parent, string name, CarStyle s, Vector3 at)
    {
        var pivot = parent.CreateChild(name, at);
        // Cylinders stand on Y; the wheel's axle is X.
        var sideways = Quaternion.CreateFromYawPitchRoll(0, 0, MathF.PI / 2f);
        var tyre = pivot.CreateChild("Tyre");
        tyre.Transform.LocalRotation = sideways;
        tyre.AddComponent<MeshRenderer>(r => { r.Mesh = CylinderMesh(s.WheelRadius, s.WheelWidth); r.Material = Mat(Color.FromHex("#17181B")); });
        var rim = pivot.CreateChild("Rim");
        rim.Transform.LocalRotation = sideways;
        // Slightly wider than the tyre, so the rim shows on both faces instead of being hidden
        // inside it; the spokes are wider still for the same reason.
        rim.AddComponent<MeshRenderer>(r => { r.Mesh = CylinderMesh(s.WheelRadius * 0.62f, s.WheelWidth + 0.02f); r.Material = Mat(s.Rim); });
        // Two crossed spokes make the roll visible.
        Box(pivot, "Spoke", new(s.WheelWidth + 0.05f, s.WheelRadius * 1.15f, 0.07f), s.Trim, Vector3.Zero);
        Box(pivot, "Spoke", new(s.WheelWidth + 0.05f, 0.07f, s.WheelRadius * 1.15f), s.Trim, Vector3.Zero);
        return pivot;
    }

    /// <summary>
    /// The position is the box's centre, relative to the parent. Without a glow the material's
    /// emission is black.
    /// </summary>
    private static void Box(GameObject parent, string name, Vector3 size, Color color, Vector3 at, Color? glow = null)
    {
        var go = parent.CreateChild(name, at);
        go.AddComponent<MeshRenderer>(r => { r.Mesh = BoxMesh(size); r.Material = Mat(color, glow); });
    }

    // Models are rebuilt whenever a car is shown: meshes and materials are shared, so the window uploads each once.
    private static readonly ConcurrentDictionary<Vector3, Mesh> Boxes = new();
    /// <summary>
    /// The key is radius in X and height in Y, compared exactly, so sizes that differ by a rounding
    /// error get meshes of their own.
    /// </summary>
    private static readonly ConcurrentDictionary<Vector2, Mesh> Cylinders = new();
    private static readonly ConcurrentDictionary<(Color, Color), Material> Materials = new();

    /// <summary>
    /// Nothing removes entries, so a mesh stays for the life of the process. Do not alter one after
    /// fetching it, as the change would show on every model that uses the same size.
    /// </summary>
    private static Mesh BoxMesh(Vector3 size) => Boxes.GetOrAdd(size, static v => Mesh.Box(v));
    private static Mesh CylinderMesh(float radius, float height) =>
        Cylinders.GetOrAdd(new Vector2(radius, height), static v => Mesh.Cylinder(v.X, v.Y, 20));
    /// <summary>
    /// A missing glow and an explicit black one give the same key and so the same material. To
    /// recolour one car, assign it another material rather than changing this shared one.
    /// </summary>
    private static Material Mat(Color color, Color? glow = null) =>
        Materials.GetOrAdd((color, glow ?? Color.Black), static k => new Material(k.Item1) { Emission = k.Item2 });
}
