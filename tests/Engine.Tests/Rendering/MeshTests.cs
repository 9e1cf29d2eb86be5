/*
 * Checks the geometry that Mesh builds and reworks: winding, sizes, index rules, combining and
 * welding, with a short look at colour parsing. Make turns each name from Generators into a mesh,
 * and the winding test walks its triangle list three indices at a time. Corners flattens a mesh
 * into the corners its triangles reach, so two meshes with different vertex counts can be compared
 * as drawn. No test shares a mesh with another, so they can run in any order.
 */
using System.Numerics;
using Vexa.Engine;

namespace Vexa.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string> Generators => new() { "box", "cylinder", "sphere", "plane" };

    /// <summary>
    /// A name without its own arm falls through to the plane, so a generator added to the list
    /// above needs an arm here too.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "box" => Mesh.Box(new Vector3(2, 1, 4)),
        "cylinder" => Mesh.Cylinder(0.5f, 2, 12),
        "sphere" => Mesh.Sphere(1.5f, 8, 12),
        _ => Mesh.Plane(4, 6),
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void Generated_triangles_wind_clockwise_seen_from_outside_and_normals_agree(string kind)
    {
        var m = Make(kind);
        Assert.Null(m.Validate());
        var centre = m.Bounds.Center;
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var a = m.Vertices[m.Triangles[i]]; var b = m.Vertices[m.Triangles[i + 1]]; var c = m.Vertices[m.Triangles[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with no area has no face direction, so neither check below could mean
            // anything for it.
            if (face.LengthSquared() < 1e-12f) continue;
            // The centre of a flat plane lies in the plane itself, so corner minus centre would be
            // at right angles to the face and the dot product 0; up is used instead.
            var outward = kind == "plane" ? Vector3.UnitY : (a + b + c) / 3 - centre;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{kind} triangle {i / 3} faces inward");
            // Only the sign counts, so a smoothed normal may lean away from the face by anything
            // under 90 degrees.
            Assert.True(Vector3.Dot(m.Normals![m.Triangles[i]], face) > 0, $"{kind} triangle {i / 3} normal disagrees");
        }
    }

    [Fact]
    public void Generators_have_the_asked_sizes_centred_on_the_origin()
    {
        // The second argument of Bounds is the full size, not half of it: a 2 by 1 by 4 box gives
        // exactly those numbers.
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(2, 1, 4)), Mesh.Box(new Vector3(2, 1, 4)).Bounds);
        var cyl = Mesh.Cylinder(0.5f, 2, 16).Bounds;
        Assert.Equal(2f, cyl.Size.Y, 4); Assert.Equal(0f, cyl.Center.Y, 4); Assert.Equal(1f, cyl.Size.X, 2);
        Assert.Equal(3f, Mesh.Sphere(1.5f).Bounds.Size.Y, 4);
        Assert.Equal(new Vector3(4, 0, 6), Mesh.Plane(4, 6).Bounds.Size);
    }

    [Fact]
    public void A_strip_follows_its_centre_line_with_its_right_side_at_positive_x()
    {
        var strip = Mesh.Strip([new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20)], 4);
        Assert.Equal(new Vector3(4, 0, 20), strip.Bounds.Size);
        Assert.Equal(6, strip.VertexCount); // two a centre point: the segments share their ends
        Assert.All(strip.Normals!, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void Vertex_limit_and_bad_indices_are_reported()
    {
        var m = new Mesh("big");
        Assert.Throws<ArgumentException>(() => m.Vertices = new Vector3[Mesh.MaxVertices + 1]);
        m.Vertices = new Vector3[3];
        // With three vertices only 0 to 2 are valid. The setter accepts the 5 and Validate reports
        // it, while a list that is not whole triangles is refused on assignment.
        m.Triangles = [0, 1, 5];
        Assert.Contains("index 5", m.Validate());
        Assert.Throws<ArgumentException>(() => m.Triangles = [0, 1]);
    }

    [Fact]
    public void Combine_places_parts_and_keeps_winding_under_mirroring()
    {
        var box = Mesh.Box(1);
        // A scale of -1 on one axis turns every triangle's corner order round, so Combine has to
        // swap it back for the second box. The scale comes first in the product and so acts before
        // the move.
        var combined = Mesh.Combine([
            (box, Matrix4x4.CreateTranslation(5, 0, 0), Color.Red),
            (box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-5, 0, 0), null),
        ]);
        Assert.Equal(box.VertexCount * 2, combined.VertexCount);
        // The boxes span 4.5 to 5.5 and -5.5 to -4.5 on x, which makes 11 from end to end.
        Assert.Equal(new Vector3(11, 1, 1), combined.Bounds.Size);
        Assert.Equal(Color.Red, combined.Colors![0]);
        // Starts after the first box's indices, so only the mirrored box is checked; this relies
        // on Combine keeping the parts in order.
        for (int i = box.Triangles.Length; i < combined.Triangles.Length; i += 3)
        {
            var v = combined.Vertices;
            var a = v[combined.Triangles[i]]; var b = v[combined.Triangles[i + 1]]; var c = v[combined.Triangles[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3 - new Vector3(-5, 0, 0)) > 0);
        }
    }

    [Fact]
    public void Colours_parse_from_hex_and_bytes()
    {
        Assert.Equal(Color.FromBytes(255, 128, 0), Color.FromHex("#FF8000"));
        // Eight digits carry alpha last: 0x80 is 128 / 255 = 0.502, equal to 0.5 at two decimals.
        Assert.Equal(0.5f, Color.FromHex("00000080").A, 2);
        Assert.False(Color.TryParseHex("#12", out _));
        Assert.Equal("#FF8000FF", Color.FromHex("ff8000").ToHex());
    }
    /// <summary>Each triangle's corners as drawn: position, normal, texture coordinate and colour.</summary>
    private static List<(Vector3, Vector3, Vector2, Color)> Corners(Mesh m) =>
        m.Triangles.Select(i => (m.Vertices[i], m.Normals![i], m.UV![i], m.Colors?[i] ?? Color.White)).ToList();

    [Fact]
    public void Welding_keeps_every_corner_as_drawn_and_shares_only_equal_vertices()
    {
        var quad = new Mesh("two colours")
        {
            Normals = [.. Enumerable.Repeat(Vector3.UnitY, 8)],
            UV = new Vector2[8],
            // The same square twice, coloured apart: nothing may be shared between the halves.
            Colors = [Color.Red, Color.Red, Color.Red, Color.Red, Color.Green, Color.Green, Color.Green, Color.Green],
        };
        quad.Vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(0, 0, 0), new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(0, 0, 0)];
        quad.Triangles = [0, 1, 2, 3, 2, 1, 4, 5, 6, 7, 6, 5];
        var welded = quad.Welded();
        // Each half has four vertices but its first and last are equal, leaving three; two colours
        // make 6.
        Assert.Equal(6, welded.VertexCount);
        // Compares in triangle order, so welding may renumber vertices but not reorder or turn
        // triangles.
        Assert.Equal(Corners(quad), Corners(welded));

        var cylinder = Mesh.Combine([(Mesh.Cylinder(0.5f, 0.2f, 20), Matrix4x4.Identity, Color.Red)]);
        var loose = Mesh.Cylinder(0.5f, 0.2f, 20);
        Assert.True(cylinder.VertexCount < 100, $"{cylinder.VertexCount} vertices for a 20-sided cylinder");
        Assert.Equal(loose.TriangleCount, cylinder.TriangleCount);
        Assert.Equal(loose.Bounds, cylinder.Bounds);
    }
}
