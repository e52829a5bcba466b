/*
 * Turns the JSON list of prop kinds into checked PropKind objects and serves them in file order or
 * by id. Load reads the text and passes it to Parse, which takes each field through a DataCheck
 * along with its path in the file, so an error can name the exact spot. The first bad value
 * throws, so a caller gets a whole library or none.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Sinkhole.Game.Content.Data;

namespace Sinkhole.Game.Content.Props;

/// <summary>The kinds of prop a level is built from, loaded from content/data/props.json.</summary>
public sealed partial class PropLibrary
{
    public const string FileName = "props.json";

    private readonly Dictionary<string, PropKind> _byId;

    public PropLibrary(IReadOnlyList<PropKind> kinds)
    {
        this.kinds = kinds;
        // Throws on a repeated id, which matters to callers that skip Parse. The list is kept as
        // given, not copied, so a kind added to it later would be missing from this lookup.
        _byId = kinds.ToDictionary(k => k.id, StringComparer.Ordinal);
    }

    public IReadOnlyList<PropKind> kinds { get; }

    /// <summary>
    /// For ids that must exist; use TryGet where a missing one is a normal case.
    /// </summary>
    public PropKind this[string id] => _byId.TryGetValue(id, out var k) ? k : throw new KeyNotFoundException($"No prop kind \"{id}\".");

    /// <summary>
    /// On false, kind is null even though its type doesn't say so.
    /// </summary>
    public bool TryGet(string id, out PropKind kind) => _byId.TryGetValue(id, out kind!);

    public static PropLibrary Load(string path) => Parse(DataCheck.ReadText(path), Path.GetFileName(path));

    /// <summary>
    /// The file name serves only for error messages; nothing is read from disk here.
    /// </summary>
    public static PropLibrary Parse(string json, string file = FileName)
    {
        var c = new DataCheck(file);
        var dto = c.Parse(json, DataJsonContext.Default.PropFile);
        var entries = c.List(dto.kinds, "kinds", 1, 500);
        var kinds = new List<PropKind>(entries.Length);
        // Catches a repeated id here, where the message can name the entry, before the
        // constructor's dictionary would throw a general error.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            string at = $"kinds[{i}]";
            var id = c.Text(e.id, at + ".id", 32);
            if (!IdPattern().IsMatch(id)) throw c.Fail(at + ".id", $"is \"{id}\", expected lower-case letters, digits and _");
            if (!seen.Add(id)) throw c.Fail(at + ".id", $"\"{id}\" is used twice");
            // From here on messages carry the id too: "kinds[3]" becomes "kinds[3] (bench)".
            at = $"kinds[{i}] ({id})";
            var footprint2 = c.Vec2(e.footprint, at + ".footprint", 60f);
            if (footprint2.X <= 0 || footprint2.Y <= 0) throw c.Fail(at + ".footprint", "needs two sizes above 0");
            // The file gives x and z as a pair; moving the second number to Z lets the collider
            // check below compare like with like.
            var footprint = new Vector3(footprint2.X, 0f, footprint2.Y);
            var motion = c.Enum<PropMotion>(e.motion, at + ".motion", PropMotion.None);
            // A kind needs at least one part, since PropKind.height takes the maximum over them
            // and would throw on an empty list.
            var partEntries = c.List(e.parts, at + ".parts", 1, 64);
            var parts = new PropPart[partEntries.Length];
            for (int p = 0; p < parts.Length; p++)
            {
                var pe = partEntries[p];
                string pat = $"{at}.parts[{p}]";
                var size = c.Vec3(pe.size, pat + ".size", 60f);
                if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) throw c.Fail(pat + ".size", "needs three sizes above 0");
                parts[p] = new PropPart(
                    c.Enum<PrimitiveShape>(pe.shape, pat + ".shape"),
                    size,
                    c.Vec3(pe.offset, pat + ".offset", 100f, Vector3.Zero),
                    c.Vec3(pe.rotation, pat + ".rotation", 360f, Vector3.Zero),
                    c.Color(pe.color, pat + ".color"));
            }
            var colliderEntries = c.List(e.colliders, at + ".colliders", 1, 16);
            var colliders = new PropCollider[colliderEntries.Length];
            for (int k = 0; k < colliders.Length; k++)
            {
                var ce = colliderEntries[k];
                string cat = $"{at}.colliders[{k}]";
                var shape = c.Enum<PropColliderShape>(ce.shape, cat + ".shape");
                var center = c.Vec3(ce.center, cat + ".center", 100f, Vector3.Zero);
                // Only the measures the shape uses are read; the others stay zero. The last arm is
                // the capsule.
                PropCollider col = shape switch
                {
                    PropColliderShape.Box => new PropCollider(shape, center, PositiveSize(c, ce.size, cat + ".size"), 0f, 0f),
                    PropColliderShape.Sphere => new PropCollider(shape, center, Vector3.Zero, c.Float(ce.radius, cat + ".radius", 0.01f, 60f), 0f),
                    _ => new PropCollider(shape, center, Vector3.Zero, c.Float(ce.radius, cat + ".radius", 0.01f, 60f), c.Float(ce.height, cat + ".height", 0.02f, 120f)),
                };
                // On a footprint 2 wide, a box 1.2 wide centred at x 0.4 reaches 0.4 + 0.6 = 1.0
                // and passes; at 0.5 it reaches 1.1, over the limit of 1.01, and fails. The 0.01
                // forgives rounding. Here half.Y is the extent along z. Height and the drawn parts
                // are not checked.
                var half = col.halfFootprint;
                if (MathF.Abs(center.X) + half.X > footprint.X / 2f + 0.01f || MathF.Abs(center.Z) + half.Y > footprint.Z / 2f + 0.01f)
                    throw c.Fail(cat, "reaches outside the kind's footprint");
                colliders[k] = col;
            }
            var kind = new PropKind
            {
                id = id,
                group = c.Text(e.group, at + ".group", 32),
                eatPoint = c.Int(e.eatPoint, at + ".eatPoint", 1, 10_000),
                footprint = new Vector2(footprint.X, footprint.Z),
                placement = c.Enum<PropPlacement>(e.placement, at + ".placement"),
                motion = motion,
                isPolice = e.police ?? false,
                isFemale = e.female ?? false,
                parts = parts,
                colliders = colliders,
            };
            kinds.Add(kind);
        }
        return new PropLibrary(kinds);
    }

    /// <summary>
    /// Keeps flat or inside-out boxes from becoming colliders.
    /// </summary>
    private static Vector3 PositiveSize(DataCheck c, float[]? value, string field)
    {
        var v = c.Vec3(value, field, 60f);
        if (v.X <= 0 || v.Y <= 0 || v.Z <= 0) throw c.Fail(field, "needs three sizes above 0");
        return v;
    }

    [GeneratedRegex("^[a-z0-9_]+$")]
    private static partial Regex IdPattern();
}
