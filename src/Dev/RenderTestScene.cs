/*
 * Builds a self-contained world for looking at the renderer. Build is the entry point: it makes
 * the shared materials, then hands them to helpers that each create scene objects and attach
 * components configured through callbacks. Most visible objects go through Prop, which places a
 * mesh and returns its renderer so a scripted behaviour can be chained on. Positions, colours and
 * the change frame are public, so the expected picture can be stated in the same terms the scene
 * is built from. SampleProps supplies the prop meshes, and the nested Sides class picks how many
 * sides round parts get in the coarser versions linked behind each mesh.
 */
using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.UI;
using EngineUi = Sinkhole.Engine.UI.UiBuild;

namespace Sinkhole.Dev;

/// <summary>
/// A fixed scene that shows every kind of render data: a ground of cells, props built from the
/// mesh builders, two holes of different sizes (one prop resting on a rim, half in; one dropping
/// into a pit), a buried box that must stay hidden, particles and a walking figure.
/// </summary>
public static class RenderTestScene
{
    /// <summary>
    /// With 4-unit cells the ground is 14 * 4 = 56 units wide, from -28 to 28 on both axes.
    /// BuildGround puts the road in row 9, so fewer than ten rows would leave no asphalt under the
    /// lane marks.
    /// </summary>
    public const int GridCells = 14;
    public const float CellSize = 4f;

    /// <summary>
    /// The crate on the rim is placed relative to this centre and radius, but the probe point below
    /// is written as plain coordinates. Moving or resizing the hole, or changing the crate's size
    /// or tilt, means working out the probe again. As it stands the probe is 1.45 from the centre,
    /// inside the 2.4 radius.
    /// </summary>
    public static readonly Vector3 BigHoleCenter = new(-4f, 0f, 3f);
    public const float BigHoleRadius = 2.4f;
    /// <summary>
    /// The sparkle and the falling barrel are both offset from this point, so they follow if it
    /// moves.
    /// </summary>
    public static readonly Vector3 SmallHoleCenter = new(6f, 0f, 6f);
    public const float SmallHoleRadius = 1.3f;

    /// <summary>A point on the half-swallowed crate that lies below the ground, inside the big opening.</summary>
    public static readonly Vector3 SwallowedPropProbe = new(-2.55f, -0.45f, 3f);

    public static readonly Color CrateColor = new(0.98f, 0.78f, 0.1f);

    /// <summary>A bright box buried under the ground away from both holes: it must never show.</summary>
    public static readonly Vector3 BuriedBoxCenter = new(3f, -1.2f, -4f);

    /// <summary>Two resting boxes changed at <see cref="ChangeFrame"/>: one jumps from A to B, one is hidden.</summary>
    public const int ChangeFrame = 45;
    /// <summary>
    /// A height of 0.5 is half the unit box, so the box rests on the ground at both ends of its
    /// jump.
    /// </summary>
    public static readonly Vector3 JumperFrom = new(-10f, 0.5f, -1.5f);
    public static readonly Vector3 JumperTo = new(-5f, 0.5f, -7f);
    public static readonly Vector3 VanisherAt = new(7f, 0.5f, 1.5f);
    public static readonly Color JumperColor = new(0.6f, 0.1f, 0.9f);

    /// <summary>A light-blue see-through pane standing on the paving.</summary>
    public static readonly Vector3 GlassCenter = new(3.5f, 0.7f, -1.9f);

    /// <summary>
    /// The camera looks towards positive Z and down by about 40 degrees (15 down over 18 forward),
    /// so objects with smaller Z are nearer to it.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 15f, -15f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 3f);

    /// <summary>
    /// The one material called "Props" is passed to the props, holes and effects helpers. It is
    /// given no colour of its own; the colours come with the mesh parts, so many differently
    /// coloured props can share it.
    /// </summary>
    public static void Build(Scene scene)
    {
        var lit = new Material("Props");
        var paving = new Material("Paving", new Color(0.78f, 0.80f, 0.78f));
        var pavingDark = new Material("Paving dark", new Color(0.70f, 0.73f, 0.72f));
        var asphalt = new Material("Asphalt", new Color(0.28f, 0.30f, 0.33f));

        BuildCamera();
        BuildGround(paving, pavingDark, asphalt);
        BuildProps(lit);
        BuildHoles(lit);
        BuildEffects(lit);
        BuildPanel();
    }

    /// <summary>The fill shown by the radial image on the panel.</summary>
    public const float RadialFill = 0.7f;

    /// <summary>A panel in the top-left corner: a nine-sliced card with an image, a radial fill and text.</summary>
    private static void BuildPanel()
    {
        var sprites = World.Current.GetSystem<SpriteRegistry>();
        // The 16-pixel borders equal the corner radius, so each curve lies wholly inside a corner
        // slice and only the plain 16-pixel middle (48 - 2 * 16) is stretched. A radius larger
        // than the border would distort the corners.
        var card = sprites.Register("Card", 48, 48, Paint(48, 48, (x, y) => RoundedBox(x, y, 48, 48, 16f, new Color(1f, 1f, 1f, 0.92f))), new Vector4(16, 16, 16, 16));
        var disc = sprites.Register("Disc", 64, 64, Paint(64, 64, (x, y) => Disc(x, y, 64, new Color(1f, 0.82f, 0.2f))));
        var ring = sprites.Register("Ring", 96, 96, Paint(96, 96, (x, y) => Ring(x, y, 96, new Color(0.25f, 0.55f, 1f))));

        var canvas = EngineUi.Canvas("Canvas");
        var panel = EngineUi.Element("Panel", canvas.transform);
        panel.Place(new Vector2(0f, 1f), new Vector2(520f, 200f), new Vector2(40f, -40f), new Vector2(0f, 1f));
        panel.sceneObject.AddComponent<Image>(i => { i.sprite = card; i.type = ImageType.Sliced; i.color = new Color(1f, 1f, 1f, 0.9f); });

        var icon = EngineUi.Element("Icon", panel, new Vector2(96f, 96f));
        // The children share a left-middle placement and are laid out by X offset: icon 30 to 126,
        // radial 150 to 270, text 290 to 510, all within the 520-wide card. Widening one means
        // shifting those to its right.
        icon.Place(new Vector2(0f, 0.5f), new Vector2(96f, 96f), new Vector2(30f, 0f), new Vector2(0f, 0.5f));
        icon.sceneObject.AddComponent<Image>(i => i.sprite = disc);

        var radial = EngineUi.Element("Radial", panel, new Vector2(120f, 120f));
        radial.Place(new Vector2(0f, 0.5f), new Vector2(120f, 120f), new Vector2(150f, 0f), new Vector2(0f, 0.5f));
        // A fill of 0.7 covers 252 of 360 degrees, starting at the top. The caption formats the
        // same constant, so picture and text agree at "Radial 70%".
        radial.sceneObject.AddComponent<Image>(i => { i.sprite = ring; i.type = ImageType.Filled; i.fillMethod = FillMethod.Radial360; i.fillOrigin = FillOrigin.EdgeTop; i.fillAmount = RadialFill; });

        var title = EngineUi.Element("Title", panel);
        title.Place(new Vector2(0f, 0.5f), new Vector2(220f, 70f), new Vector2(290f, 30f), new Vector2(0f, 0.5f));
        title.sceneObject.AddComponent<Text>(t => { t.text = "Sinkhole"; t.fontSize = 48; t.bold = true; t.color = new Color(0.12f, 0.16f, 0.3f); t.alignment = TextAnchor.MiddleLeft; });
        var caption = EngineUi.Element("Caption", panel);
        caption.Place(new Vector2(0f, 0.5f), new Vector2(220f, 50f), new Vector2(290f, -35f), new Vector2(0f, 0.5f));
        caption.sceneObject.AddComponent<Text>(t => { t.text = $"Radial {RadialFill * 100:0}%"; t.fontSize = 32; t.color = new Color(0.25f, 0.3f, 0.45f); t.alignment = TextAnchor.MiddleLeft; });
    }

    /// <summary>
    /// Calls the given function once per pixel and packs the result as four bytes in the order red,
    /// green, blue, alpha, row after row from y = 0.
    /// </summary>
    private static byte[] Paint(int w, int h, Func<int, int, Color> at)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = at(x, y);
                // Rows are packed without padding: in a 48-wide image, pixel (1, 2) starts at byte
                // (2 * 48 + 1) * 4 = 388.
                int i = (y * w + x) * 4;
                // Clamping first keeps the byte cast from wrapping on colours outside 0 to 1. The
                // cast drops the fraction, so an alpha of 0.92 becomes 234.
                px[i] = (byte)(Math.Clamp(c.r, 0f, 1f) * 255); px[i + 1] = (byte)(Math.Clamp(c.g, 0f, 1f) * 255);
                px[i + 2] = (byte)(Math.Clamp(c.b, 0f, 1f) * 255); px[i + 3] = (byte)(Math.Clamp(c.a, 0f, 1f) * 255);
            }
        return px;
    }

    // Coverage of a shape edge over one pixel, for smooth sprite edges.
    private static float Edge(float distanceInside) => Math.Clamp(distanceInside + 0.5f, 0f, 1f);

    private static Color RoundedBox(int x, int y, int w, int h, float radius, Color c)
    {
        // Distances are measured from the pixel's centre, hence the half.
        float px = x + 0.5f, py = y + 0.5f;
        // This is how far the pixel lies into a corner zone on each axis, and zero between the
        // zones. Along a straight side one of the two is zero, so the same distance formula serves
        // sides and corners. For the card, pixel (0, 0) gives 15.5 on both axes, 21.9 from the
        // corner's centre and 5.9 outside the radius, so it is transparent; pixel (0, 24) gives
        // 15.5 and 0, half a pixel inside, so it has full coverage.
        float dx = MathF.Max(MathF.Max(radius - px, px - (w - radius)), 0f);
        float dy = MathF.Max(MathF.Max(radius - py, py - (h - radius)), 0f);
        float outside = MathF.Sqrt(dx * dx + dy * dy) - radius;
        return c with { a = c.a * Edge(-outside) };
    }

    private static Color Disc(int x, int y, int size, Color c)
    {
        float r = size / 2f, dx = x + 0.5f - r, dy = y + 0.5f - r;
        // The radius is cut by one pixel so the soft edge fades out before the image border. With
        // size 64 the edge is at 31, and the outermost pixel centre, 31.5 away, gets no coverage.
        return c with { a = c.a * Edge(r - 1f - MathF.Sqrt(dx * dx + dy * dy)) };
    }

    private static Color Ring(int x, int y, int size, Color c)
    {
        float r = size / 2f, dx = x + 0.5f - r, dy = y + 0.5f - r, d = MathF.Sqrt(dx * dx + dy * dy);
        // Taking the smaller of the outer and inner coverage keeps only the band between the
        // circles. At size 96 it runs from 29.76 to 47 pixels from the centre.
        return c with { a = c.a * MathF.Min(Edge(r - 1f - d), Edge(d - r * 0.62f)) };
    }

    private static void BuildCamera()
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>(c => { c.fieldOfView = 50f; c.farClipPlane = 140f; });
        cam.AddComponent<CameraBrain>(b => b.defaultBlendTime = 1f);
        var overview = new SceneObject("Overview Camera");
        // The position must be set before LookAt, which derives the rotation from where the object
        // stands. The pose goes on the virtual camera's object, while the real camera is left
        // where it was created.
        overview.transform.position = CameraPosition;
        overview.transform.LookAt(CameraTarget);
        overview.AddComponent<VirtualCamera>(v => { v.priority = 10; v.fieldOfView = 50f; });
    }

    private static void BuildGround(Material paving, Material pavingDark, Material asphalt)
    {
        var root = new SceneObject("Ground");
        // One tile mesh is shared by all 196 cells; they differ only in position and material.
        var tile = MeshBuilder.Plane(CellSize, CellSize);
        // This is the centre of the first cell, half a cell in from the edge: -28 + 2 = -26. Row 9
        // is then centred at Z = -26 + 36 = 10, so the road covers Z from 8 to 12.
        float origin = -GridCells * CellSize / 2f + CellSize / 2f;
        for (int z = 0; z < GridCells; z++)
        {
            for (int x = 0; x < GridCells; x++)
            {
                // A road runs across the grid; the rest is paving in a soft checker.
                bool road = z == 9;
                var cell = new SceneObject($"Cell {x},{z}", root.transform);
                cell.transform.localPosition = new Vector3(origin + x * CellSize, 0f, origin + z * CellSize);
                cell.AddComponent<MeshRenderer>(r =>
                {
                    r.mesh = tile;
                    // Neighbouring cells differ by one in x + z, so paving alternates in both
                    // directions.
                    r.material = road ? asphalt : ((x + z) % 2 == 0 ? paving : pavingDark);
                    r.isGround = true;
                    r.shadow = ShadowMode.None;
                });
            }
        }
        // Lane marks on the road.
        var mark = MeshBuilder.Box(new Vector3(1.6f, 0.02f, 0.18f), new Color(0.95f, 0.95f, 0.9f));
        var lit = new Material("Marks");
        // One mark per column, 1.6 long in a 4-unit cell, gives a dashed line with gaps of 2.4.
        // The row number 9 here must match the road row in the loop above.
        for (int i = 0; i < GridCells; i++)
            Prop(root.transform, $"Mark {i}", mark, lit, new Vector3(origin + i * CellSize, 0.01f, origin + 9 * CellSize), Quaternion.Identity, ShadowMode.None);
    }

    private static void BuildProps(Material lit)
    {
        var props = new SceneObject("Props");
        var t = props.transform;
        var kinds = SampleProps();
        // The meshes are picked by position, so this list must keep the order of the makers in
        // SampleProps; inserting a kind there shifts each index after it.
        Mesh bench = kinds[0], cone = kinds[1], hydrant = kinds[2], tree = kinds[3], lamp = kinds[4], bin = kinds[5], car = kinds[6], redCar = kinds[7], house = kinds[8];

        Prop(t, "House", house, lit, new Vector3(-16f, 0, 16f), Rotation.Euler(0, 10, 0));
        Prop(t, "House 2", house, lit, new Vector3(12f, 0, 18f), Rotation.Euler(0, -15, 0));
        Prop(t, "Car", car, lit, new Vector3(-8f, 0, 10.2f), Rotation.Euler(0, 90, 0));
        Prop(t, "Red car", redCar, lit, new Vector3(9f, 0, 9.8f), Rotation.Euler(0, -90, 0));
        for (int i = 0; i < 6; i++)
            Prop(t, $"Tree {i}", tree, lit, new Vector3(-18f + i * 7f, 0, 22f), Quaternion.Identity);
        for (int i = 0; i < 4; i++)
            Prop(t, $"Lamp {i}", lamp, lit, new Vector3(-12f + i * 8f, 0, 7.6f), Quaternion.Identity);
        // The remainder picks the column and the whole quotient the row, giving two rows of four:
        // cone 5 stands at X = -0.6, Z = -2.1.
        for (int i = 0; i < 8; i++)
            Prop(t, $"Cone {i}", cone, lit, new Vector3(-1.5f + (i % 4) * 0.9f, 0, -3f + (i / 4) * 0.9f), Quaternion.Identity);
        Prop(t, "Bench", bench, lit, new Vector3(-9f, 0, 0f), Rotation.Euler(0, 80, 0));
        Prop(t, "Bench 2", bench, lit, new Vector3(2f, 0, 1.5f), Rotation.Euler(0, 0, 0));
        Prop(t, "Hydrant", hydrant, lit, new Vector3(3.5f, 0, -1f), Quaternion.Identity);
        Prop(t, "Hydrant 2", hydrant, lit, new Vector3(-7f, 0, -4f), Quaternion.Identity);
        // Same layout with three to a row, so the second row holds only two bins.
        for (int i = 0; i < 5; i++)
            Prop(t, $"Bin {i}", bin, lit, new Vector3(9f + (i % 3) * 1.2f, 0, -2f + (i / 3) * 1.3f), Quaternion.Identity);
        for (int i = 0; i < 6; i++)
            Prop(t, $"Cone row {i}", cone, lit, new Vector3(-12f + i * 1.1f, 0, -8f), Quaternion.Identity);

        // A striped sign: a texture made in code, tiled three times across.
        var stripes = new Texture("Stripes", 32, 32).Fill((u, v) => ((int)((u + v) * 4f) % 2 == 0) ? new Color(1f, 0.85f, 0.2f) : new Color(0.15f, 0.15f, 0.18f));
        // Moving one repeat along U adds 4 to the band number, an even step, so the colours match
        // where repeats meet. Each repeat crosses four bands, giving twelve over the three.
        var signMaterial = new Material("Sign") { mainTexture = stripes, mainTextureScale = new Vector2(3f, 1f) };
        Prop(t, "Sign", MeshBuilder.Box(new Vector3(3f, 0.8f, 0.15f)), signMaterial, new Vector3(5f, 0.6f, -6f), Rotation.Euler(0, 15, 0));

        // See-through, in front of the hydrant: drawn after the opaque props, blended over them.
        var glass = new Material("Glass", new Color(0.55f, 0.85f, 1f, 0.35f)) { specular = 0.6f };
        // The pane is 1.4 high and centred at 0.7, so it stands on the ground. It is at Z = -1.9,
        // between the camera and the hydrant at Z = -1.
        Prop(t, "Glass", MeshBuilder.Box(new Vector3(1.6f, 1.4f, 0.1f)), glass, GlassCenter, Quaternion.Identity, ShadowMode.None);

        // Resting long enough to be baked, then changed: the picture must follow.
        var purple = MeshBuilder.Box(Vector3.One, JumperColor);
        // ScriptedChange acts once, in the first update whose frame count has reached ChangeFrame.
        // Until then the box must stay untouched, or the change would no longer be one to a
        // resting object.
        Prop(t, "Jumper", purple, lit, JumperFrom, Quaternion.Identity).sceneObject
            .AddComponent<ScriptedChange>(c => { c.atFrame = ChangeFrame; c.moveTo = JumperTo; });
        // Only the renderer is switched off; with no moveTo given, the object keeps its position.
        // It shares its mesh with the jumper.
        Prop(t, "Vanisher", purple, lit, VanisherAt, Quaternion.Identity).sceneObject
            .AddComponent<ScriptedChange>(c => { c.atFrame = ChangeFrame; c.hide = true; });

        // Buried out of sight: only an opening may ever show what is under the ground.
        Prop(t, "Buried box", MeshBuilder.Box(new Vector3(3f, 1.6f, 3f), new Color(1f, 0f, 0f)), lit, BuriedBoxCenter, Quaternion.Identity, ShadowMode.None);
    }

    private static void BuildHoles(Material lit)
    {
        var blueSkin = new Material("Skin blue", new Color(0.25f, 0.55f, 1f)) { specular = 0.4f };
        var pinkSkin = new Material("Skin pink", new Color(1f, 0.4f, 0.7f)) { specular = 0.4f };
        MakeHole("Big hole", BigHoleCenter, BigHoleRadius, blueSkin);
        MakeHole("Small hole", SmallHoleCenter, SmallHoleRadius, pinkSkin);

        // The crate's centre lands at X = -4 + 2.4 - 0.45 = -2.05. Tipped by 32 degrees, its
        // half-length of 0.7 puts the outer end near X = -1.46, past the rim at -1.6, and the
        // inner end about 0.42 below the ground.
        var crate = MeshBuilder.Box(new Vector3(1.4f, 1.1f, 1.2f), CrateColor);
        // Resting on the big hole's rim, tipped in: the inner end hangs down into the pit.
        Prop(new SceneObject("Swallowing").transform, "Crate on the rim", crate, lit,
            new Vector3(BigHoleCenter.X + BigHoleRadius - 0.45f, -0.05f, BigHoleCenter.Z), Rotation.Euler(0, 0, 32f), ShadowMode.None);

        // The cylinder is built without a colour, so even this single part goes through Merge to
        // be given one.
        var barrel = Merge("Barrel", new MeshPart(MeshBuilder.Cylinder(0.35f, 0.9f, 16), Vector3.Zero, new Color(0.3f, 0.8f, 0.4f)));
        var falling = Prop(new SceneObject("Falling").transform, "Barrel", barrel, lit, SmallHoleCenter + new Vector3(0, 3f, 0), Quaternion.Identity, ShadowMode.None);
        // The behaviour overwrites the placement above at its first update. It falls 6 units,
        // which at its default gravity takes about 1.1 seconds, then waits 0.4 at the bottom
        // before starting again from the top.
        falling.sceneObject.AddComponent<ScriptedDrop>(d => { d.from = SmallHoleCenter + new Vector3(0, 2.5f, 0); d.to = SmallHoleCenter + new Vector3(0, -3.5f, 0); });
    }

    private static void MakeHole(string name, Vector3 center, float radius, Material skin)
    {
        var hole = new SceneObject(name);
        hole.transform.position = center;
        // The scale carries the hole's size, so the cutout's own radius below stays 1. Setting the
        // real radius in both places would apply it twice.
        hole.transform.localScale = new Vector3(radius, radius, radius);
        hole.AddComponent<HoleCutout>(c => { c.radius = 1f; c.rimWidth = 0.1f; c.depth = 2.5f; c.rimMaterial = skin; });
    }

    private static void BuildEffects(Material lit)
    {
        var sparkle = new SceneObject("Sparkle");
        sparkle.transform.position = SmallHoleCenter + new Vector3(0, 0.2f, 0);
        sparkle.AddComponent<ParticleBurst>(p =>
        {
            p.loop = true; p.rate = 30f; p.count = 20; p.speed = 3f; p.size = 0.22f; p.lifetime = 0.9f;
            // The end colour has zero alpha, so particles fade away as they shift from gold to
            // pink.
            p.color = new Color(1f, 0.85f, 0.3f); p.endColor = new Color(1f, 0.4f, 0.8f, 0f); p.playOnAwake = true;
        });

        var walker = new SceneObject("Pedestrian");
        walker.transform.position = new Vector3(-1f, 0, -6f);
        var body = new SceneObject("Body", walker.transform);
        body.transform.localPosition = new Vector3(0, 0.9f, 0);
        body.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Capsule(0.3f, 1.6f, 12, new Color(0.95f, 0.6f, 0.3f)); r.material = lit; });
        // The track finds its target by name, so "Body" must match the child object made above.
        // The first and last keys hold the same pose, so the loop joins without a jump; in between
        // the figure rises twice and leans from one side to the other.
        var walk = new AnimationClip("walk", loop: true,
            new PoseTrack("Body",
                new PoseKey(0f, Vector3.Zero, new Vector3(0, 0, -6)),
                new PoseKey(0.3f, new Vector3(0, 0.12f, 0), Vector3.Zero),
                new PoseKey(0.6f, Vector3.Zero, new Vector3(0, 0, 6)),
                new PoseKey(0.9f, new Vector3(0, 0.12f, 0), Vector3.Zero),
                new PoseKey(1.2f, Vector3.Zero, new Vector3(0, 0, -6))));
        walker.AddComponent<Animator>(a => a.runtimeAnimatorController = new AnimatorController("Pedestrian", walk));
    }

    /// <summary>
    /// One mesh of each kind of prop this scene shows: bench, cone, hydrant, tree, lamp, bin, two cars, house.
    /// Those with round parts carry three far versions, each the far version of the one before, and how far each
    /// departs.
    /// </summary>
    public static Mesh[] SampleProps()
    {
        var paint = new Color(0.2f, 0.45f, 0.9f);
        var red = new Color(0.9f, 0.25f, 0.3f);
        // Bench and house ignore the Sides argument because they are made only of boxes. Their
        // measured error therefore stays zero, and they get no far versions.
        Func<Sides, Mesh>[] makers = [_ => Bench(), Cone, Hydrant, Tree, Lamp, Bin, s => Car(paint, s), s => Car(red, s), _ => House()];
        return makers.Select(make =>
        {
            var mesh = make(new Sides(0));
            // Each coarser mesh is attached to the one before it, not to the full mesh, so the
            // result is a chain reached from the mesh returned.
            var finer = mesh;
            float error = 0f;
            for (int level = 1; level <= 3; level++)
            {
                // The roundest part at three quarters, then half its sides sets how far a version may depart, and
                // the coarsest may depart twice as far as the one before; every part then takes the fewest sides
                // that keep within that.
                if (level <= 2)
                {
                    // This pass exists only to measure: the mesh is thrown away and the largest
                    // error of its round parts is kept. That error becomes a common bound, so
                    // small parts, which depart less for the same side count, can lose more sides
                    // than the large part that set it.
                    var bound = new Sides(level);
                    make(bound);
                    error = bound.error;
                }
                else error *= 2f;
                // Zero means no round part was reported. It must stop here, since Sides also reads
                // a bound of zero as "no bound".
                if (error <= 0f) break;
                // Level 3 starts from the same half counts as level 2 and gets coarser only
                // through its doubled bound. The bound itself is recorded as the error; the parts
                // may depart by less.
                var coarser = make(new Sides(Math.Min(level, 2), error));
                finer.SetLowDetail(coarser, error);
                finer = coarser;
            }
            return mesh;
        }).ToArray();
    }

    /// <summary>
    /// Round parts as given (level 0), or with three quarters (1) or half (2) the sides and rings for the far
    /// versions, noting how far that departs from the round surface (and so from the model); given a bound, each
    /// part takes the fewest sides (at least three) that keep it within it instead.
    /// </summary>
    private sealed class Sides(int level, float bound = 0f)
    {
        /// <summary>
        /// Grows to the largest error among the parts requested so far, so each build needs its own
        /// Sides instance; reusing one would carry over the error of an earlier mesh.
        /// </summary>
        public float error;

        /// <summary>
        /// With a least of 6, 16 sides become 12 and then 8, while 8 sides become 6 at both levels.
        /// Integer division rounds down.
        /// </summary>
        private int Fewer(int n, int least) => level switch { 0 => n, 1 => Math.Max(least, n * 3 / 4), _ => Math.Max(least, n / 2) };

        public int Of(int sides, float radius)
        {
            if (level == 0) return sides;
            // The floor of 6 applies only to this starting count. With a bound, the loop goes on
            // removing sides while the next lower count still fits, down to 3.
            int fewer = Fewer(sides, 6);
            while (bound > 0f && fewer > 3 && MeshBuilder.RoundError(radius, fewer - 1) <= bound) fewer--;
            // The radius passed in must be that of the part being built, or the recorded error
            // would not describe the mesh.
            error = MathF.Max(error, MeshBuilder.RoundError(radius, fewer));
            return fewer;
        }

        /// <summary>A sphere's sides and rings; a far one departs most at a face's middle, between both.</summary>
        public Mesh Sphere(float radius, int sides, int rings)
        {
            if (level == 0) return MeshBuilder.Sphere(radius, sides, rings);
            // For the tree's crown of 14 sides and 10 rings, level 1 starts at 10 and 7, and level
            // 2 at 7 and 5.
            int fewerSides = Fewer(sides, 6), fewerRings = Fewer(rings, 3);
            // Fewer sides keep the model's share of rings to sides.
            int RingsFor(int s) => Math.Max(2, s * rings / sides);
            // Sides and rings are tested together, because the error depends on both. Going from 7
            // to 6 sides in the crown brings the rings to 6 * 10 / 14 = 4.
            while (bound > 0f && fewerSides > 3 && MeshBuilder.BallError(radius, fewerSides - 1, RingsFor(fewerSides - 1)) <= bound)
            {
                fewerSides--;
                fewerRings = RingsFor(fewerSides);
            }
            // Within a bound, a ball cut from an icosahedron may do with fewer triangles than in bands.
            for (int f = 1; bound > 0f && f <= 3; f++)
            {
                // Without a bound this loop is skipped, so the measuring pass takes its error from
                // the banded sphere alone.
                float geoError = MeshBuilder.GeosphereError(radius, f);
                if (geoError > bound) continue;
                // An icosahedron with each edge cut into f has 20 * f * f triangles; a banded
                // sphere has one fan at each pole and two triangles per side in the bands between.
                // At 7 sides and 5 rings that is 56, so f = 1 (20) wins and f = 2 (80) does not.
                if (20 * f * f < 2 * fewerSides * (fewerRings - 1))
                {
                    error = MathF.Max(error, geoError);
                    return MeshBuilder.Geosphere(radius, f);
                }
                // The first f that fits the bound is the cheapest, so if it does not beat the
                // bands, larger ones cannot either.
                break;
            }
            error = MathF.Max(error, MeshBuilder.BallError(radius, fewerSides, fewerRings));
            return MeshBuilder.Sphere(radius, fewerSides, fewerRings);
        }
    }

    /// <summary>
    /// Like the other props, the cone is modelled with its base at height 0, so it can be placed at
    /// ground level as is. The cone part starts at 0.06, on top of the base plate.
    /// </summary>
    private static Mesh Cone(Sides s) => Merge("Traffic cone",
        new MeshPart(MeshBuilder.Box(new Vector3(0.5f, 0.06f, 0.5f)), new Vector3(0, 0.03f, 0), new Color(0.9f, 0.35f, 0.1f)),
        new MeshPart(MeshBuilder.Cone(0.2f, 0.7f, s.Of(16, 0.2f)), new Vector3(0, 0.41f, 0), new Color(1f, 0.45f, 0.1f)));

    /// <summary>
    /// The sphere is centred on the top of the barrel, so only its upper half shows as a dome. The
    /// thin pipe is turned onto its side first and then lifted to 0.4.
    /// </summary>
    private static Mesh Hydrant(Sides s) => Merge("Hydrant",
        new MeshPart(MeshBuilder.Cylinder(0.16f, 0.6f, s.Of(12, 0.16f)), new Vector3(0, 0.3f, 0), new Color(0.85f, 0.12f, 0.12f)),
        new MeshPart(s.Sphere(0.16f, 12, 8), new Vector3(0, 0.6f, 0), new Color(0.85f, 0.12f, 0.12f)),
        new MeshPart(MeshBuilder.Cylinder(0.06f, 0.45f, s.Of(8, 0.06f)), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.4f, 0), new Color(0.7f, 0.1f, 0.1f)));

    /// <summary>
    /// The crown reaches down to 0.9 and the trunk up to 1.2; the overlap hides the trunk's end and
    /// leaves no gap when the crown gets coarser.
    /// </summary>
    private static Mesh Tree(Sides s) => Merge("Tree",
        new MeshPart(MeshBuilder.Cylinder(0.14f, 1.2f, s.Of(10, 0.14f)), new Vector3(0, 0.6f, 0), new Color(0.45f, 0.3f, 0.18f)),
        new MeshPart(s.Sphere(0.75f, 14, 10), new Vector3(0, 1.65f, 0), new Color(0.3f, 0.68f, 0.3f)));

    private static Mesh Lamp(Sides s) => Merge("Lamp",
        new MeshPart(MeshBuilder.Cylinder(0.06f, 2.6f, s.Of(8, 0.06f)), new Vector3(0, 1.3f, 0), new Color(0.3f, 0.32f, 0.36f)),
        new MeshPart(s.Sphere(0.2f, 10, 8), new Vector3(0, 2.7f, 0), new Color(1f, 0.95f, 0.7f)));

    private static Mesh Bin(Sides s) => Merge("Bin", new MeshPart(MeshBuilder.Cylinder(0.28f, 0.8f, s.Of(14, 0.28f)), new Vector3(0, 0.4f, 0), new Color(0.2f, 0.55f, 0.35f)));

    /// <summary>
    /// The roof slab starts exactly at the wall height of 3 and overhangs by 0.15 on each side.
    /// </summary>
    private static Mesh House() => Merge("House",
        new MeshPart(MeshBuilder.Box(new Vector3(4f, 3f, 3.5f)), new Vector3(0, 1.5f, 0), new Color(0.95f, 0.88f, 0.75f)),
        new MeshPart(MeshBuilder.Box(new Vector3(4.3f, 0.3f, 3.8f)), new Vector3(0, 3.15f, 0), new Color(0.75f, 0.3f, 0.25f)));

    private static Mesh Bench()
        => Merge("Bench",
            new MeshPart(MeshBuilder.Box(new Vector3(1.8f, 0.1f, 0.5f)), new Vector3(0, 0.45f, 0), new Color(0.65f, 0.42f, 0.22f)),
            new MeshPart(MeshBuilder.Box(new Vector3(1.8f, 0.45f, 0.08f)), new Vector3(0, 0.75f, 0.22f), new Color(0.65f, 0.42f, 0.22f)),
            new MeshPart(MeshBuilder.Box(new Vector3(0.08f, 0.45f, 0.45f)), new Vector3(-0.8f, 0.22f, 0), new Color(0.2f, 0.2f, 0.22f)),
            new MeshPart(MeshBuilder.Box(new Vector3(0.08f, 0.45f, 0.45f)), new Vector3(0.8f, 0.22f, 0), new Color(0.2f, 0.2f, 0.22f)));

    /// <summary>
    /// The wheel mesh is built once and used four times, so its side count is also chosen once. Its
    /// centre height equals its radius, which puts the wheels on the ground.
    /// </summary>
    private static Mesh Car(Color paint, Sides s)
    {
        var wheel = MeshBuilder.Cylinder(0.32f, 0.22f, s.Of(14, 0.32f));
        // Turns the upright cylinder so that its axis runs along X, like an axle. In
        // System.Numerics the left matrix applies first, so the wheel is turned about its own
        // centre and then moved; the other order would swing its offset round as well.
        var turn = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        var dark = new Color(0.12f, 0.12f, 0.14f);
        return Merge("Car",
            new MeshPart(MeshBuilder.Box(new Vector3(1.7f, 0.55f, 3.6f)), new Vector3(0, 0.6f, 0), paint),
            new MeshPart(MeshBuilder.Box(new Vector3(1.5f, 0.5f, 1.8f)), new Vector3(0, 1.12f, -0.2f), new Color(0.75f, 0.88f, 0.95f)),
            new MeshPart(wheel, turn * Matrix4x4.CreateTranslation(-0.85f, 0.32f, 1.1f), dark),
            new MeshPart(wheel, turn * Matrix4x4.CreateTranslation(0.85f, 0.32f, 1.1f), dark),
            new MeshPart(wheel, turn * Matrix4x4.CreateTranslation(-0.85f, 0.32f, -1.1f), dark),
            new MeshPart(wheel, turn * Matrix4x4.CreateTranslation(0.85f, 0.32f, -1.1f), dark));
    }

    private static Mesh Merge(string name, params MeshPart[] parts) => MeshBuilder.Merge(parts, name);

    /// <summary>
    /// The mesh and material are assigned, not built here, so callers can share one of each among
    /// many props. The renderer is returned to let callers reach the object and add behaviours.
    /// Flat, see-through, buried and falling props pass ShadowMode.None to opt out of the default
    /// blob shadow.
    /// </summary>
    private static MeshRenderer Prop(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation, ShadowMode shadow = ShadowMode.Blob)
    {
        var so = new SceneObject(name, parent);
        so.transform.SetPositionAndRotation(position, rotation);
        return so.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = material; r.shadow = shadow; });
    }
}
