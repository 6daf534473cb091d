/*
 * Checks the export of scene meshes as OBJ text with an MTL material library, by comparing exact
 * text, file names and log messages. The exporter is static: its overwrite switch and its running
 * vertex, normal and texture offsets outlive a call. Tests that build text directly therefore call
 * PrepareFileWrite before the first mesh of a file, and Dispose turns the switch off. Export
 * chooses a name, writes both files and returns the name, or null when the name or the folder is
 * refused.
 */
using System.Numerics;
using System.Text;
using Platform;
using Testing;

namespace Geometry.Tests;

public sealed class RuntimeObjExporterTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// fixture.
    /// </summary>
    private readonly HeadlessFixture _f = new();

    public RuntimeObjExporterTests()
    {
        _f.BuildScene(_ => { });
        // The refusal tests list this folder to show that it is empty, so it has to exist even
        // when nothing is exported.
        Directory.CreateDirectory(UserData.Root);
    }

    public void Dispose()
    {
        // The switch is static and would otherwise leak into the next test, where numbered names
        // such as quad0 are expected.
        RuntimeObjExporter.IsOverwritingExistingFiles = false;
        _f.Dispose();
    }

    private string Folder(string name = "exports") => Path.Combine(UserData.Root, name);

    private string Read(string file, string folder = "exports")
    {
        var bytes = File.ReadAllBytes(Path.Combine(Folder(folder), file));
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, file + " starts with a byte-order mark");
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// A missing folder counts as empty. The ordinal sort removes the file system's own order, so
    /// expected arrays must be in ordinal order too. Subfolders are not listed, which the
    /// failed-write test relies on.
    /// </summary>
    private string[] Files(string folder = "exports") =>
        Directory.Exists(Folder(folder)) ? Directory.GetFiles(Folder(folder)).Select(p => Path.GetFileName(p)).OrderBy(n => n, StringComparer.Ordinal).ToArray() : Array.Empty<string>();

    // The unit quad: corners (0,0), (0,1), (1,1), (1,0) facing -z, triangles (0,1,2) and (0,2,3).
    private static Mesh Quad(bool normals = true, bool uvs = true, int subMeshes = 1)
    {
        var mesh = new Mesh("Quad");
        mesh.SetVertices(new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(1f, 0f, 0f) });
        if (normals) mesh.Normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray();
        if (uvs) mesh.Uv = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) };
        // Set before the triangles, so that sub mesh 1 exists when it is filled. Both layouts hold
        // the same two triangles.
        mesh.SubMeshCount = subMeshes;
        if (subMeshes == 1) mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        else
        {
            mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
            mesh.SetTriangles(new[] { 0, 2, 3 }, 1);
        }
        return mesh;
    }

    /// <summary>
    /// A null name becomes an empty material slot; with no names at all the object gets no
    /// renderer.
    /// </summary>
    private MeshFilter Filter(string name, Mesh mesh, params string?[] materials)
    {
        var o = new SceneObject(name);
        var filter = o.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        if (materials.Length > 0)
            o.AddComponent<MeshRenderer>().SharedMaterials = materials.Select(m => m == null ? null : new Material(Shader.Standard) { Name = m }).ToArray();
        return filter;
    }

    /// <summary>
    /// Follows from Quad by negating x. That mirrors the winding, so the first two corners of each
    /// triangle are swapped to restore it. Indices count from 1: (0,1,2) becomes 2 1 3 and (0,2,3)
    /// becomes 3 1 4. Negating x = 0 gives -0, which must still print as 0.
    /// </summary>
    private const string QuadObj =
        "mtllib ./quad0.mtl\n" +
        "g Quad\n" +
        "v 0 0 0\nv 0 1 0\nv -1 1 0\nv -1 0 0\n" +
        "\n" +
        "vn 0 0 -1\nvn 0 0 -1\nvn 0 0 -1\nvn 0 0 -1\n" +
        "\n" +
        "vt 0 0\nvt 0 1\nvt 1 1\nvt 1 0\n" +
        "\n" +
        "usemtl Paper\nusemap Paper\n" +
        "f 2/2/2 1/1/1 3/3/3\nf 3/3/3 1/1/1 4/4/4\n";

    private const string PaperMtl =
        "\nnewmtl Paper\nKa  0.6 0.6 0.6\nKd  0.6 0.6 0.6\nKs  0.9 0.9 0.9\nd  1.0\nNs  0.0\nillum 2\n\n\n\n";

    [Fact]
    public void The_unit_quad_is_written_mirrored_with_its_first_two_corners_swapped()
    {
        var quad = Filter("Quad", Quad(), "Paper");
        Assert.Equal("quad0", RuntimeObjExporter.Export(quad, "exports", "quad"));
        Assert.Equal(QuadObj, Read("quad0.obj"));
        Assert.Equal(PaperMtl, Read("quad0.mtl"));
        Assert.Contains("Object quad0 successfully exported.", _f.Log.Messages(LogLevel.Info));
        Assert.Equal(new[] { "quad0.mtl", "quad0.obj" }, Files());
    }

    [Fact]
    public void Positions_are_in_world_space_and_normals_only_turn()
    {
        var quad = Filter("Quad", Quad(), "Paper");
        quad.Transform.Position = new Vector3(1f, 2f, 3f);
        quad.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        quad.Transform.LocalScale = new Vector3(2f);
        var text = RuntimeObjExporter.MeshToString(quad, RuntimeObjExporter.PrepareFileWrite());
        var lines = text.Split('\n');
        for (int i = 0; i < 4; i++)
        {
            var q = quad.Transform.TransformPoint(quad.SharedMesh!.VertexSpan[i]);
            Assert.Equal(Line("v", -q.X, q.Y, q.Z), lines[1 + i]);
        }
        var d = Rotations.Euler(0f, 90f, 0f);
        var n = Vector3.Transform(-Vector3.UnitZ, d);
        Assert.Equal(Line("vn", -n.X, n.Y, n.Z), lines[6]); // unit length: the scale is not applied
    }

    /// <summary>
    /// Formats through the exporter's own AppendNumber, so the position test checks values only;
    /// the number format has its own test.
    /// </summary>
    private static string Line(string key, params float[] values)
    {
        var sb = new StringBuilder(key);
        foreach (var v in values)
        {
            sb.Append(' ');
            RuntimeObjExporter.AppendNumber(sb, v);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The cases sit on both sides of the switch to exponent form: 9999999 is plain and 10000000 is
    /// not, 0.0001 is plain and 0.00009999 is not. 12345678 has eight digits and is rounded to
    /// seven.
    /// </summary>
    [Theory]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(12345678f, "1.234568E+07")]
    [InlineData(10000000f, "1E+07")]
    [InlineData(9999999f, "9999999")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(0.00009999f, "9.999E-05")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(-0f, "0")]
    public void Numbers_have_seven_significant_digits_and_a_point(float value, string expected)
    {
        var sb = new StringBuilder();
        RuntimeObjExporter.AppendNumber(sb, value);
        Assert.Equal(expected, sb.ToString());
    }

    [Fact]
    public void Exports_take_the_first_free_number_and_name_their_own_material_library()
    {
        var cube = Filter("Cube", Quad(), "Paper");
        Assert.Equal("cube0", RuntimeObjExporter.Export(cube, "exports", "cube"));
        Assert.Equal("cube1", RuntimeObjExporter.Export(cube, "exports", "cube"));
        Assert.Equal(new[] { "cube0.mtl", "cube0.obj", "cube1.mtl", "cube1.obj" }, Files());
        Assert.StartsWith("mtllib ./cube1.mtl\n", Read("cube1.obj"));

        // A gap is filled first.
        File.Delete(Path.Combine(Folder(), "cube0.obj"));
        // Only the .obj was deleted, so the number counts as free although cube0.mtl still exists.
        Assert.Equal("cube0", RuntimeObjExporter.Export(cube, "exports", "cube"));
    }

    /// <summary>
    /// The last digit is the free number and the one before it the part index: set0_part10 is part
    /// 1, number 0, not part ten. On the second call the set number stays 0 and only the last digit
    /// moves on.
    /// </summary>
    [Fact]
    public void Part_exports_number_the_set_then_each_part()
    {
        var a = Filter("A", Quad(), "Paper");
        var b = Filter("B", Quad(), "Ink");
        Assert.Equal(new[] { "set0_part00", "set0_part10" }, RuntimeObjExporter.Export(new[] { a, b }, "exports/sets", "set"));
        Assert.Equal(new[] { "set0_part01", "set0_part11" }, RuntimeObjExporter.Export(new[] { a, b }, "exports/sets", "set"));
        Assert.Equal(new[]
        {
            "set0_part00.mtl", "set0_part00.obj", "set0_part01.mtl", "set0_part01.obj",
            "set0_part10.mtl", "set0_part10.obj", "set0_part11.mtl", "set0_part11.obj",
        }, Files("exports/sets"));
        Assert.Contains("newmtl Ink\n", Read("set0_part11.mtl", "exports/sets"));
    }

    [Fact]
    public void Overwriting_skips_the_numbers_and_replaces_the_files()
    {
        RuntimeObjExporter.IsOverwritingExistingFiles = true;
        var quad = Filter("Quad", Quad(), "Paper");
        Directory.CreateDirectory(Folder());
        File.WriteAllText(Path.Combine(Folder(), "cube.obj"), "old and much longer than the new text, so a partial write would show");
        File.WriteAllText(Path.Combine(Folder(), "cube.mtl"), "old");
        Assert.Equal("cube", RuntimeObjExporter.Export(quad, "exports", "cube"));
        // Replace touches just the mtllib line, because the group line reads Quad, with a capital
        // and no 0.
        Assert.Equal(QuadObj.Replace("quad0", "cube"), Read("cube.obj"));
        Assert.Equal(PaperMtl, Read("cube.mtl"));
        Assert.Equal(new[] { "set_part0", "set_part1" }, RuntimeObjExporter.Export(new[] { quad, quad }, "exports", "set"));
        Assert.Equal(new[] { "cube.mtl", "cube.obj", "set_part0.mtl", "set_part0.obj", "set_part1.mtl", "set_part1.obj" }, Files());
    }

    [Fact]
    public void One_file_of_several_meshes_runs_its_indices_on_and_names_each_material_once()
    {
        var first = Filter("First", Quad(), "Paper");
        var second = Filter("Second", Quad(), "Paper");
        // The folder is made here because MeshesToFile is called directly, without Export and its
        // folder step.
        Directory.CreateDirectory(Folder());
        RuntimeObjExporter.MeshesToFile(new[] { first, second }, "exports", "both");
        var text = Read("both.obj");
        Assert.Contains("g First\n", text);
        Assert.Contains("g Second\n", text);
        Assert.Contains("\nf 2/2/2 1/1/1 3/3/3\nf 3/3/3 1/1/1 4/4/4\n", text);
        // The first quad wrote four entries to each list, so 2 1 3 becomes 6 5 7, and after the
        // second quad the offset stands at 8.
        Assert.EndsWith("\nusemtl Paper\nusemap Paper\nf 6/6/6 5/5/5 7/7/7\nf 7/7/7 5/5/5 8/8/8\n", text);
        Assert.Equal(PaperMtl, Read("both.mtl"));
        Assert.Equal(8, RuntimeObjExporter.vertexOffset);
    }

    // Face lines name only the lists the mesh wrote.
    [Theory]
    [InlineData(true, true, "f 2/2/2 1/1/1 3/3/3", true, true)]
    [InlineData(true, false, "f 2//2 1//1 3//3", true, false)]
    [InlineData(false, true, "f 2/2 1/1 3/3", false, true)]
    [InlineData(false, false, "f 2 1 3", false, false)]
    public void Each_face_form_matches_what_was_written(bool normals, bool uvs, string face, bool vn, bool vt)
    {
        var quad = Filter("Quad", Quad(normals, uvs), "Paper");
        var text = RuntimeObjExporter.MeshToString(quad, RuntimeObjExporter.PrepareFileWrite());
        Assert.Contains("\n" + face + "\n", text);
        Assert.Equal(vn, text.Contains("\nvn "));
        Assert.Equal(vt, text.Contains("\nvt "));
    }

    /// <summary>
    /// The plain mesh adds four vertices and four normals but no texture coordinates, so the next
    /// mesh starts at 5 for v and vn and at 1 for vt. One shared offset would give 6/6/6 and point
    /// past the four vt lines.
    /// </summary>
    [Fact]
    public void In_one_file_the_texture_coordinates_count_only_the_meshes_that_have_them()
    {
        var plain = Filter("Plain", Quad(normals: true, uvs: false), "Paper");
        var mapped = Filter("Mapped", Quad(), "Paper");
        var materials = RuntimeObjExporter.PrepareFileWrite();
        // Called for the offsets it leaves behind; its text is not needed.
        RuntimeObjExporter.MeshToString(plain, materials);
        var text = RuntimeObjExporter.MeshToString(mapped, materials);
        Assert.Contains("\nf 6/2/6 5/1/5 7/3/7\n", text);
        Assert.Equal((8, 8, 4), (RuntimeObjExporter.vertexOffset, RuntimeObjExporter.normalOffset, RuntimeObjExporter.uvOffset));
    }

    [Fact]
    public void Sub_meshes_without_a_material_are_written_as_default_and_line_breaks_in_names_become_underscores()
    {
        // One material for two sub meshes leaves the second without any. The carriage return and
        // the line feed are replaced one by one, hence two underscores. A break left in a name
        // would start a new line in the OBJ text.
        var quad = Filter("Two\nLines", Quad(subMeshes: 2), "Ink\r\nblot");
        var materials = RuntimeObjExporter.PrepareFileWrite();
        var text = RuntimeObjExporter.MeshToString(quad, materials);
        Assert.StartsWith("g Two_Lines\n", text);
        Assert.Contains("\nusemtl Ink__blot\nusemap Ink__blot\nf 2/2/2 1/1/1 3/3/3\n", text);
        Assert.Contains("\nusemtl default\nusemap default\nf 3/3/3 1/1/1 4/4/4\n", text);
        Assert.Equal(new[] { "Ink__blot", "default" }, materials.Keys.ToArray());

        var bare = Filter("Bare", Quad(subMeshes: 2));
        var bareMaterials = RuntimeObjExporter.PrepareFileWrite();
        RuntimeObjExporter.MeshToString(bare, bareMaterials);
        Assert.Equal(new[] { "default" }, bareMaterials.Keys.ToArray()); // met twice, listed once
    }

    /// <summary>
    /// Covers a path upwards, both kinds of slash, a rooted path, control characters and the empty
    /// name. The backslash is refused even on systems where it is not a separator, so the outcome
    /// does not depend on the platform.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/name")]
    [InlineData("back\\slash")]
    [InlineData("/rooted")]
    [InlineData("line\nbreak")]
    [InlineData("tab\tname")]
    [InlineData("")]
    public void File_names_that_could_lead_elsewhere_are_refused_and_nothing_is_written(string name)
    {
        var quad = Filter("Quad", Quad(), "Paper");
        Assert.Null(RuntimeObjExporter.Export(quad, "exports", name));
        Assert.All(RuntimeObjExporter.Export(new[] { quad }, "exports", name), Assert.Null);
        RuntimeObjExporter.MeshToFile(quad, "exports", name);
        RuntimeObjExporter.MeshesToFile(new[] { quad }, "exports", name);
        RuntimeObjExporter.MaterialsToFile(RuntimeObjExporter.PrepareFileWrite(), "exports", name);
        // Five calls are made with the bad name, and each has to log one refusal.
        Assert.Equal(5, _f.Errors.Count(e => e.Contains("is refused", StringComparison.Ordinal)));
        // Not even the exports folder may appear, so the name has to be checked before the folder
        // is created.
        Assert.Empty(Directory.GetFileSystemEntries(UserData.Root));
        // A refused name can itself hold a line break, which must not be copied raw into the
        // message.
        Assert.DoesNotContain(_f.Errors, e => e.Contains('\n'));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("/tmp")]
    [InlineData("exports/../..")]
    [InlineData("exports//x")]
    [InlineData("")]
    public void Folders_outside_the_user_data_folder_are_refused(string folder)
    {
        var quad = Filter("Quad", Quad(), "Paper");
        Assert.Null(RuntimeObjExporter.Export(quad, folder, "quad"));
        Assert.False(RuntimeObjExporter.CreateTargetFolder(folder));
        // One error comes from Export and one from the direct call to CreateTargetFolder.
        Assert.Equal(2, _f.Errors.Count(e => e == "Error! Failed to create target folder!"));
        Assert.Empty(Directory.GetFileSystemEntries(UserData.Root));
        // A path such as ../outside would land beside the data folder, so its parent is searched
        // as well.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(Path.GetDirectoryName(UserData.Root)!), p => Path.GetFileName(p) == "outside");
    }

    [Fact]
    public void A_folder_that_cannot_be_made_stops_the_export()
    {
        Directory.CreateDirectory(UserData.Root);
        // A file in the folder's place blocks the path. Unlike the refused folders, taken/inner is
        // a permitted path that fails on disk, yet the caller sees the same message and null.
        File.WriteAllText(Path.Combine(UserData.Root, "taken"), "");
        var quad = Filter("Quad", Quad(), "Paper");
        Assert.Null(RuntimeObjExporter.Export(quad, "taken/inner", "quad"));
        Assert.Contains("Error! Failed to create target folder!", _f.Errors);
    }

    [Fact]
    public void A_failed_obj_write_leaves_no_partial_file_skips_the_library_and_reaches_the_caller()
    {
        // With overwriting on, the name is quad and not a free number, so the write is bound to
        // meet the folder placed at quad.obj.
        RuntimeObjExporter.IsOverwritingExistingFiles = true;
        var quad = Filter("Quad", Quad(), "Paper");
        Directory.CreateDirectory(Path.Combine(Folder(), "quad.obj")); // a folder where the file should go
        File.WriteAllText(Path.Combine(Folder(), "quad.mtl"), "earlier library");
        // Here the caller gets the exception, not null. The .obj has to be written before the
        // library, so that its failure leaves the earlier quad.mtl as it was.
        Assert.ThrowsAny<IOException>(() => RuntimeObjExporter.Export(quad, "exports", "quad"));
        Assert.Equal("earlier library", Read("quad.mtl"));
        Assert.Equal(new[] { "quad.mtl" }, Files()); // no temporary file left behind
        Assert.DoesNotContain(_f.Log.Messages(LogLevel.Info), m => m.Contains("successfully exported", StringComparison.Ordinal));
    }
}
