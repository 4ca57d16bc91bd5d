/*
 * Checks the car models twice over: as committed GLB files and as meshes fresh from `CarDesigns`.
 * `Glb.Read` splits a file into JSON and binary data and asserts its layout on the way, and
 * `View`, `Vectors` and `Indices` then follow an accessor to its bytes. The theories run once for
 * each name in `CarDesigns.Names`, comparing bytes, accessor data and the shape of the car. A last
 * test covers the outline helpers in `Profiles`.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using Brindlecrest.AssetBuilder.Cars;

namespace Brindlecrest.AssetBuilder.Tests;

public sealed class CarModelTests
{
    /// <summary>A GLB file taken apart: its JSON and its binary chunk.</summary>
    private sealed record Glb(JsonElement Json, byte[] Bin)
    {
        /// <summary>
        /// The file header takes 12 bytes and each chunk header 8, so the JSON starts at byte 20.
        /// With 100 bytes of JSON the binary chunk's header is at 120 and its data at 128.
        /// </summary>
        public static Glb Read(byte[] file)
        {
            Assert.Equal(0x46546C67u, BinaryPrimitives.ReadUInt32LittleEndian(file));
            Assert.Equal(2u, BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4)));
            Assert.Equal((uint)file.Length, BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(8)));
            var jsonLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(12));
            Assert.Equal(0x4E4F534Au, BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16)));
            var binStart = 20 + jsonLength;
            var binLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(binStart));
            Assert.Equal(0x004E4942u, BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(binStart + 4)));
            Assert.Equal(0, jsonLength % 4);
            Assert.Equal(0, binLength % 4);
            // The binary chunk must end exactly where the file does, so a third chunk or stray
            // bytes fail here.
            Assert.Equal(file.Length, binStart + 8 + binLength);
            var json = JsonDocument.Parse(file.AsMemory(20, jsonLength)).RootElement;
            return new Glb(json, file.AsSpan(binStart + 8, binLength).ToArray());
        }

        /// <summary>
        /// Returns the accessor's whole buffer view and leaves its `count` out of it, which is why
        /// the tests can hold that count against the length of the data. It relies on each accessor
        /// read here having a view to itself.
        /// </summary>
        public ReadOnlySpan<byte> View(int accessor)
        {
            var a = Json.GetProperty("accessors")[accessor];
            var view = Json.GetProperty("bufferViews")[a.GetProperty("bufferView").GetInt32()];
            var offset = view.GetProperty("byteOffset").GetInt32();
            var length = view.GetProperty("byteLength").GetInt32();
            Assert.Equal(0, offset % 4);
            Assert.True(offset + length <= Bin.Length);
            return Bin.AsSpan(offset, length);
        }

        /// <summary>
        /// Reads tightly packed triples of 4-byte floats, 12 bytes a vector: a view of 36 bytes
        /// gives 3 vectors.
        /// </summary>
        public Vector3[] Vectors(int accessor)
        {
            var bytes = View(accessor);
            var result = new Vector3[bytes.Length / 12];
            for (var i = 0; i < result.Length; i++)
                result[i] = new Vector3(
                    BinaryPrimitives.ReadSingleLittleEndian(bytes[(i * 12)..]),
                    BinaryPrimitives.ReadSingleLittleEndian(bytes[(i * 12 + 4)..]),
                    BinaryPrimitives.ReadSingleLittleEndian(bytes[(i * 12 + 8)..]));
            return result;
        }

        /// <summary>
        /// Takes 2 bytes for each index, so it fits only models whose indices are stored as 16-bit
        /// numbers.
        /// </summary>
        public ushort[] Indices(int accessor)
        {
            var bytes = View(accessor);
            var result = new ushort[bytes.Length / 2];
            for (var i = 0; i < result.Length; i++) result[i] = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(i * 2)..]);
            return result;
        }
    }

    public static TheoryData<string> Names() => new(CarDesigns.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Committed_model_is_what_the_builder_makes(string name)
    {
        // Built twice first, to show that the same design gives the same bytes; without that, the
        // comparison with the committed file would mean nothing. A changed design or writer needs
        // the committed models made anew.
        var built = GlbWriter.Write(name, CarDesigns.Build(name));
        Assert.Equal(built, GlbWriter.Write(name, CarDesigns.Build(name)));
        Assert.Equal(built, File.ReadAllBytes(Repo.Asset($"Cars/Model/{name}.glb")));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Model_is_well_formed_and_accessors_agree_with_the_data(string name)
    {
        var glb = Glb.Read(File.ReadAllBytes(Repo.Asset($"Cars/Model/{name}.glb")));
        var primitive = glb.Json.GetProperty("meshes")[0].GetProperty("primitives")[0];
        var attributes = primitive.GetProperty("attributes");
        var positions = glb.Vectors(attributes.GetProperty("POSITION").GetInt32());
        var normals = glb.Vectors(attributes.GetProperty("NORMAL").GetInt32());
        var colourAccessor = glb.Json.GetProperty("accessors")[attributes.GetProperty("COLOR_0").GetInt32()];
        var indices = glb.Indices(primitive.GetProperty("indices").GetInt32());
        var accessors = glb.Json.GetProperty("accessors");

        // Accessors 0 and 3 are taken by position, so this also holds the writer to putting
        // positions first and indices fourth.
        Assert.Equal(positions.Length, accessors[0].GetProperty("count").GetInt32());
        Assert.Equal(positions.Length, normals.Length);
        // Four bytes of colour for each vertex: 10 positions need 40 bytes.
        Assert.Equal(positions.Length * 4, glb.View(attributes.GetProperty("COLOR_0").GetInt32()).Length);
        Assert.True(colourAccessor.GetProperty("normalized").GetBoolean());
        Assert.Equal(indices.Length, accessors[3].GetProperty("count").GetInt32());
        Assert.Equal(0, indices.Length % 3);
        Assert.All(indices, i => Assert.True(i < positions.Length));

        var min = accessors[0].GetProperty("min").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        var max = accessors[0].GetProperty("max").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        // Compared without tolerance: the stated bounds must be the very floats found in the
        // positions.
        Assert.Equal(positions.Min(p => p.X), min[0]);
        Assert.Equal(positions.Max(p => p.Y), max[1]);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Car_stands_on_the_ground_faces_along_x_and_shows_its_outside(string name)
    {
        var mesh = CarDesigns.Build(name);
        var p = mesh.Positions;
        // Heights are compared to three decimals, so the lowest point may miss zero by a rounding
        // error.
        Assert.Equal(0, p.Min(v => v.Y), 3);
        var (length, width) = (p.Max(v => v.X) - p.Min(v => v.X), p.Max(v => v.Z) - p.Min(v => v.Z));
        Assert.InRange(length, 3.5f, 9f);
        Assert.True(length > width * 1.7f);
        // The greatest and least Z cancel out only when the car's sides lie equally far from the
        // plane Z = 0.
        Assert.Equal(0, p.Max(v => v.Z) + p.Min(v => v.Z), 3);

        // every triangle is wound counter-clockwise about its normal, so back-face culling keeps the outside
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var (a, b, c) = (p[mesh.Indices[i]], p[mesh.Indices[i + 1]], p[mesh.Indices[i + 2]]);
            var normal = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            // The cross product points to the side from which the corners run counter-clockwise:
            // (0,0,0), (1,0,0), (0,1,0) give (0,0,1). Only the sign of its dot product counts, so
            // the summed normals need no scaling.
            var cross = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable direction, and its dot product near
            // zero would fail the check for no visible reason.
            if (cross.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(cross, normal) > 0, $"triangle {i / 3} of {name} faces inwards");
        }
    }

    [Fact]
    public void Inset_moves_every_edge_inwards()
    {
        var square = Profiles.Rect(0, 0, 4, 2);
        Assert.Equal(Profiles.Rect(0.5f, 0.5f, 3.5f, 1.5f), Profiles.Inset(square, 0.5f), new Vec2Comparer());
        // Clipping at height 1 keeps the upper half. The points are compared in order, so the
        // starting corner (4, 1) matters as well as the shape.
        Assert.Equal(Profiles.Of(4, 1, 4, 2, 0, 2, 0, 1), Profiles.Clip(square, Vector2.UnitY, 1), new Vec2Comparer());
    }

    private sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-5f;
        /// <summary>
        /// Points that count as equal must share a hash code, and with a tolerance a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
