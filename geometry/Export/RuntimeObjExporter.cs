using System.Globalization;
using System.Numerics;
using System.Text;
using Platform;

/// <summary>
/// Writes meshes of the running scene as Wavefront OBJ files with a companion MTL material library, in world
/// space, the X axis mirrored and each triangle's first two corners swapped, which turns the scene's
/// left-handed coordinates into the right-handed ones OBJ readers expect. One mesh filter per file, several as
/// numbered part files, or several in one file; by default an earlier export is never overwritten (file names
/// take the first free number).
/// Folders are folders inside the user data folder (plain names joined by "/", such as "exports"), and file
/// names are plain names: anything that could lead elsewhere is refused with an error and nothing is written.
/// Each file is written to a temporary file and renamed into place, so a failed write leaves no partial file.
/// </summary>
public static class RuntimeObjExporter
{
    /// <summary>One entry of an export's material library.</summary>
    public struct ObjMaterial
    {
        public string Name;
        /// <summary>Always empty here, so no texture statements are written.</summary>
        public string TextureName;
    }

    /// <summary>When true file names are not numbered and existing files are replaced.</summary>
    public static bool IsOverwritingExistingFiles;

    // Counts of what the current OBJ file holds so far: positions, normals and texture coordinates.
    internal static int vertexOffset;
    internal static int normalOffset;
    internal static int uvOffset;

    private const string DefaultMaterialName = "default";

    static RuntimeObjExporter()
    {
        Runtime.RegisterStaticReset(static () =>
        {
            IsOverwritingExistingFiles = false;
            Clear();
        });
    }

    /// <summary>Exports one filter as <paramref name="fileName"/> followed by its first free number (none when
    /// overwriting) into the user-data folder <paramref name="folderName"/>. Returns the file name written
    /// (without ".obj"), or null when the name or folder was refused. A failed file write is thrown.</summary>
    public static string? Export(MeshFilter mf, string folderName, string fileName)
    {
        if (!CheckFileName(fileName, "0.obj")) return null;
        if (!CreateTargetFolder(folderName)) return null;
        var folder = UserData.Folder(folderName);
        string name = fileName;
        if (!IsOverwritingExistingFiles)
        {
            int k = 0;
            while (folder.FileExists(fileName + k.ToString(CultureInfo.InvariantCulture) + ".obj")) k++;
            name = fileName + k.ToString(CultureInfo.InvariantCulture);
        }
        MeshToFile(mf, folderName, name);
        Log.Info("Object " + name + " successfully exported.");
        return name;
    }

    /// <summary>Exports every filter as a part file: the base name is <paramref name="fileName"/>, the first k
    /// for which "<paramref name="fileName"/>k_part1.obj" does not exist and "_part" (no k when overwriting),
    /// and part i is exported as the base name followed by i (and its own first free number). Returns the
    /// file names written, null where a part was refused.</summary>
    public static string?[] Export(MeshFilter[] mf, string folderName, string fileName)
    {
        if (mf == null) return Array.Empty<string?>();
        if (!CheckFileName(fileName, "0_part00.obj")) return new string?[mf.Length];
        if (!UserDataFolder.TryOf(folderName, out var folder, out string problem))
        {
            RefusedFolder(folderName, problem);
            return new string?[mf.Length];
        }
        string baseName = fileName + "_part";
        if (!IsOverwritingExistingFiles)
        {
            int k = 0;
            while (folder!.FileExists(fileName + k.ToString(CultureInfo.InvariantCulture) + "_part1.obj")) k++;
            baseName = fileName + k.ToString(CultureInfo.InvariantCulture) + "_part";
        }
        var names = new string?[mf.Length];
        for (int i = 0; i < mf.Length; i++) names[i] = Export(mf[i], folderName, baseName + i.ToString(CultureInfo.InvariantCulture));
        return names;
    }

    /// <summary>Writes "<paramref name="filename"/>.obj" (its mtllib line, then the mesh) and then its material
    /// library "<paramref name="filename"/>.mtl" into <paramref name="folder"/>, which must exist. When the OBJ
    /// file cannot be written the MTL file is skipped and the error is thrown.</summary>
    public static void MeshToFile(MeshFilter mf, string folder, string filename) =>
        WriteObj(folder, filename, mf, null);

    /// <summary>As <see cref="MeshToFile"/>, with every filter in array order in the one OBJ file (the indices
    /// run on from mesh to mesh).</summary>
    public static void MeshesToFile(MeshFilter[] mf, string folder, string filename) =>
        WriteObj(folder, filename, null, mf ?? Array.Empty<MeshFilter>());

    private static void WriteObj(string folder, string filename, MeshFilter? one, MeshFilter[]? many)
    {
        if (!Target(folder, filename, out var target)) return;
        var materials = PrepareFileWrite();
        var sb = new StringBuilder();
        sb.Append("mtllib ./").Append(filename).Append(".mtl\n");
        if (one != null) AppendMesh(sb, one, materials);
        else
            foreach (var filter in many!)
                AppendMesh(sb, filter, materials);
        target!.WriteAllText(filename + ".obj", sb.ToString());
        MaterialsToFile(materials, folder, filename);
    }

    /// <summary>The OBJ text of one filter's shared mesh; adds its materials to <paramref name="materialList"/>
    /// and advances the running counts.</summary>
    public static string MeshToString(MeshFilter mf, OrderedDictionary<string, ObjMaterial> materialList)
    {
        var sb = new StringBuilder();
        AppendMesh(sb, mf, materialList);
        return sb.ToString();
    }

    /// <summary>Writes the material library "<paramref name="filename"/>.mtl" into <paramref name="folder"/>.</summary>
    public static void MaterialsToFile(OrderedDictionary<string, ObjMaterial> materialList, string folder, string filename)
    {
        if (!Target(folder, filename, out var target)) return;
        var sb = new StringBuilder();
        foreach (var entry in materialList)
        {
            sb.Append('\n');
            sb.Append("newmtl ").Append(entry.Value.Name).Append('\n');
            sb.Append("Ka  0.6 0.6 0.6\n");
            sb.Append("Kd  0.6 0.6 0.6\n");
            sb.Append("Ks  0.9 0.9 0.9\n");
            sb.Append("d  1.0\n");
            sb.Append("Ns  0.0\n");
            sb.Append("illum 2\n");
            sb.Append("\n\n\n");
        }
        target!.WriteAllText(filename + ".mtl", sb.ToString());
    }

    /// <summary>Creates the user-data folder <paramref name="targetFolder"/> with its missing parents. False,
    /// with the error "Error! Failed to create target folder!", when the path is refused or cannot be made.</summary>
    public static bool CreateTargetFolder(string targetFolder)
    {
        if (!UserDataFolder.TryOf(targetFolder, out var folder, out string problem))
        {
            RefusedFolder(targetFolder, problem);
            return false;
        }
        try
        {
            folder!.Create();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("RuntimeObjExporter - folder \"" + LogText.Escape(targetFolder) + "\" could not be made: " + e.GetType().Name);
            Log.Error("Error! Failed to create target folder!");
            return false;
        }
    }

    /// <summary><see cref="Clear"/>, then a new empty material list.</summary>
    public static OrderedDictionary<string, ObjMaterial> PrepareFileWrite()
    {
        Clear();
        return new OrderedDictionary<string, ObjMaterial>(StringComparer.Ordinal);
    }

    public static void Clear()
    {
        vertexOffset = 0;
        normalOffset = 0;
        uvOffset = 0;
    }

    // ---------------------------------------------------------------- the OBJ text

    private static void AppendMesh(StringBuilder sb, MeshFilter mf, OrderedDictionary<string, ObjMaterial> materials)
    {
        if (mf == null || !mf.IsAlive)
        {
            Log.Error("RuntimeObjExporter - a mesh filter to export is missing; it is left out");
            return;
        }
        sb.Append("g ").Append(OneLine(mf.SceneObject.Name)).Append('\n');
        var mesh = mf.SharedMesh;
        if (mesh == null)
        {
            Log.Error("RuntimeObjExporter - " + LogText.Escape(mf.SceneObject.Name) + " has no mesh; only its group line is written", mf);
            return;
        }
        var t = mf.Transform;
        var positions = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var uvs = mesh.UvSpan;
        int count = positions.Length;
        bool hasNormals = normals.Length == count && count > 0;
        bool hasUvs = uvs.Length == count && count > 0;

        for (int i = 0; i < count; i++)
        {
            var q = t.TransformPoint(positions[i]);
            sb.Append("v ");
            AppendNumber(sb, -q.X);
            sb.Append(' ');
            AppendNumber(sb, q.Y);
            sb.Append(' ');
            AppendNumber(sb, q.Z);
            sb.Append('\n');
        }
        sb.Append('\n');
        if (hasNormals)
        {
            for (int i = 0; i < count; i++)
            {
                var d = t.TransformDirection(normals[i]);
                sb.Append("vn ");
                AppendNumber(sb, -d.X);
                sb.Append(' ');
                AppendNumber(sb, d.Y);
                sb.Append(' ');
                AppendNumber(sb, d.Z);
                sb.Append('\n');
            }
        }
        sb.Append('\n');
        if (hasUvs)
        {
            for (int i = 0; i < count; i++)
            {
                sb.Append("vt ");
                AppendNumber(sb, uvs[i].X);
                sb.Append(' ');
                AppendNumber(sb, uvs[i].Y);
                sb.Append('\n');
            }
        }

        var renderer = mf.GetComponent<MeshRenderer>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var material = renderer != null ? renderer.GetSharedMaterial(s) : null;
            string m = material is { IsAlive: true } ? OneLine(material.Name) : DefaultMaterialName;
            sb.Append('\n');
            sb.Append("usemtl ").Append(m).Append('\n');
            sb.Append("usemap ").Append(m).Append('\n');
            if (!materials.ContainsKey(m)) materials.Add(m, new ObjMaterial { Name = m, TextureName = "" });
            var tris = mesh.TriangleSpan(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                // The first two corners swap places: that restores the facing the X mirror reversed.
                sb.Append("f ");
                AppendCorner(sb, tris[i + 1], hasUvs, hasNormals);
                sb.Append(' ');
                AppendCorner(sb, tris[i], hasUvs, hasNormals);
                sb.Append(' ');
                AppendCorner(sb, tris[i + 2], hasUvs, hasNormals);
                sb.Append('\n');
            }
        }
        vertexOffset += count;
        if (hasNormals) normalOffset += count;
        if (hasUvs) uvOffset += count;
    }

    // "v/t/n", "v//n", "v/t" or "v": only the lists the mesh wrote are named.
    private static void AppendCorner(StringBuilder sb, int index, bool hasUvs, bool hasNormals)
    {
        AppendInt(sb, index + vertexOffset + 1);
        if (!hasUvs && !hasNormals) return;
        sb.Append('/');
        if (hasUvs) AppendInt(sb, index + uvOffset + 1);
        if (!hasNormals) return;
        sb.Append('/');
        AppendInt(sb, index + normalOffset + 1);
    }

    private static void AppendInt(StringBuilder sb, int value)
    {
        Span<char> buffer = stackalloc char[12];
        value.TryFormat(buffer, out int written, default, CultureInfo.InvariantCulture);
        sb.Append(buffer[..written]);
    }

    /// <summary>A single-precision number with at most 7 significant digits, '.' as the decimal point and the
    /// exponent form below 0.0001 or from 10000000 on (1E-05, 1.234568E+07); minus zero is written 0.</summary>
    internal static void AppendNumber(StringBuilder sb, float value)
    {
        if (value == 0f) value = 0f;
        Span<char> buffer = stackalloc char[24];
        value.TryFormat(buffer, out int written, "G7", CultureInfo.InvariantCulture);
        sb.Append(buffer[..written]);
    }

    /// <summary>A name written into a file: line breaks become "_", so it cannot start a statement of its own.</summary>
    internal static string OneLine(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        if (name.AsSpan().IndexOfAny("\r\n\v\f\u0085\u2028\u2029") < 0) return name;
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (chars[i] is '\r' or '\n' or '\v' or '\f' or '\u0085' or '\u2028' or '\u2029') chars[i] = '_';
        return new string(chars);
    }

    // ---------------------------------------------------------------- names and folders

    private static bool Target(string folder, string filename, out UserDataFolder? target)
    {
        target = null;
        if (!CheckFileName(filename, ".obj")) return false;
        if (!UserDataFolder.TryOf(folder, out target, out string problem))
        {
            RefusedFolder(folder, problem);
            return false;
        }
        return true;
    }

    // The name must stay a plain file name with what the exporter appends to it.
    private static bool CheckFileName(string fileName, string suffix)
    {
        string problem;
        if (string.IsNullOrEmpty(fileName)) problem = "it is empty";
        else if (UserData.IsPlainFileName(fileName, out problem) && UserData.IsPlainFileName(fileName + suffix, out problem)) return true;
        Log.Error("RuntimeObjExporter - file name \"" + LogText.Escape(fileName) + "\" is refused because " + problem + "; nothing is written");
        return false;
    }

    private static void RefusedFolder(string folder, string problem)
    {
        Log.Error("RuntimeObjExporter - folder \"" + LogText.Escape(folder) + "\" is refused because " + problem + "; nothing is written");
        Log.Error("Error! Failed to create target folder!");
    }
}
