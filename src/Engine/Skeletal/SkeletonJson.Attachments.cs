/*
 * Builds one attachment from its JSON object. Attachment reads what both kinds share, then makes a
 * region itself or leaves a mesh to Mesh, and looks the sprite up last. Mesh checks texture
 * coordinates, triangles and positions against one vertex count, the one "uvs" sets. Weights name
 * bones, so the Reader's bones field must be filled before a weighted mesh is read.
 */
using System.Text.Json;

namespace Engine.Skeletal;

public static partial class SkeletonJson
{
    sealed partial class Reader
    {
        Attachment Attachment(string name, JsonElement a, string where)
        {
            Expect(a, JsonValueKind.Object, where);
            // With both fallbacks, {"width": 32, "height": 16} under the key "arm" is a region
            // that shows the sprite "arm".
            var type = OptionalName(a, "type", where) ?? "region";
            var spriteName = OptionalName(a, "sprite", where) ?? name;
            var color = ColorOf(a, "color", where);
            Attachment result = type switch
            {
                "region" => new RegionAttachment(name, spriteName, color,
                    Number(a, "x", 0, where), Number(a, "y", 0, where), Number(a, "rotation", 0, where),
                    Number(a, "scaleX", 1, where), Number(a, "scaleY", 1, where),
                    Positive(a, "width", where), Positive(a, "height", where)),
                "mesh" => Mesh(name, spriteName, color, a, where),
                _ => throw Fail(where, $"type \"{type}\" is neither \"region\" nor \"mesh\""),
            };
            // Without a lookup no sprite is set here, and SkeletonMeshBuilder skips an attachment
            // that has none. With a lookup, a null answer fails the whole read.
            if (sprites != null) result.Sprite = sprites(spriteName) ?? throw Fail(where, $"sprite \"{spriteName}\" is not in the atlas");
            return result;
        }

        MeshAttachment Mesh(string name, string spriteName, Color color, JsonElement a, string where)
        {
            var uvs = Numbers(List(a, "uvs", where, required: true), 2 * SkeletonLimits.MaxMeshVertices, $"{where}, \"uvs\"");
            if (uvs.Length == 0 || uvs.Length % 2 != 0) throw Fail(where, "\"uvs\" must hold an x and a y for at least one vertex");
            // Numbers has already refused NaN, which would slip through both comparisons.
            if (uvs.Any(u => u < 0 || u > 1)) throw Fail(where, "\"uvs\" lie outside 0..1");
            int n = uvs.Length / 2;
            // Six numbers per vertex of the largest mesh allow two triangles for each.
            var tri = Numbers(List(a, "triangles", where, required: true), 6 * SkeletonLimits.MaxMeshVertices, $"{where}, \"triangles\"");
            if (tri.Length == 0 || tri.Length % 3 != 0) throw Fail(where, "\"triangles\" must hold three vertex indices per triangle");
            var triangles = new ushort[tri.Length];
            for (int i = 0; i < tri.Length; i++)
            {
                // Indices arrive as floats, so the Floor test refuses 1.5; with n = 4 the highest
                // index is 3. The cast below keeps the value only while MaxMeshVertices is at most
                // 65536.
                if (tri[i] != MathF.Floor(tri[i]) || tri[i] < 0 || tri[i] >= n) throw Fail(where, $"triangles[{i}] = {tri[i]} is not a vertex index below {n}");
                triangles[i] = (ushort)tri[i];
            }
            var weights = List(a, "weights", where, required: false);
            // An unweighted mesh has one x, y pair per vertex and passes null for the bone list.
            // When "weights" is present, "vertices" is not read.
            if (weights.ValueKind == JsonValueKind.Undefined)
            {
                var vertices = Numbers(List(a, "vertices", where, required: true), 2 * SkeletonLimits.MaxMeshVertices, $"{where}, \"vertices\"");
                if (vertices.Length != uvs.Length) throw Fail(where, $"\"vertices\" holds {vertices.Length} numbers, the {n} vertices of \"uvs\" need {uvs.Length}");
                return new MeshAttachment(name, spriteName, color, uvs, triangles, vertices, null);
            }
            if (weights.GetArrayLength() != n) throw Fail(where, $"\"weights\" lists {weights.GetArrayLength()} vertices, \"uvs\" {n}");
            // boneList holds, vertex by vertex, a bone count and then that many bone indices;
            // values holds x, y and weight per influence in the same order. A vertex on bones 3
            // and 5 adds 2, 3, 5 to boneList and six floats to values.
            var boneList = new List<int>();
            var values = new List<float>();
            int v = 0;
            foreach (var vertex in weights.EnumerateArray())
            {
                var at = $"{where}, weights[{v}]";
                Expect(vertex, JsonValueKind.Array, at);
                int count = vertex.GetArrayLength();
                if (count == 0 || count > SkeletonLimits.MaxInfluences) throw Fail(at, $"a vertex has 1 to {SkeletonLimits.MaxInfluences} bones, not {count}");
                boneList.Add(count);
                float sum = 0;
                foreach (var influence in vertex.EnumerateArray())
                {
                    // The kind is tested first because GetArrayLength and the indexer throw
                    // InvalidOperationException on anything but a list.
                    if (influence.ValueKind != JsonValueKind.Array || influence.GetArrayLength() != 4 || influence[0].ValueKind != JsonValueKind.String)
                        throw Fail(at, "each influence is [bone name, x, y, weight]");
                    var boneName = influence[0].GetString()!;
                    var bone = Array.Find(bones, b => b.Name == boneName) ?? throw Fail(at, $"bone \"{boneName}\" is not a bone");
                    boneList.Add(bone.Index);
                    for (int k = 1; k < 4; k++) values.Add(Finite(influence[k], at));
                    // The last value added is the weight, since k ends at 3.
                    sum += values[^1];
                }
                // The tolerance takes rounded exports: 0.5 + 0.495 passes, 0.5 + 0.48 fails.
                // Weights are stored as given, not rescaled to 1.
                if (MathF.Abs(sum - 1) > 0.01f) throw Fail(at, $"the weights add up to {sum}, not 1");
                v++;
            }
            return new MeshAttachment(name, spriteName, color, uvs, triangles, values.ToArray(), boneList.ToArray());
        }
    }
}
