/*
 * Serialises an asset's pose or bend-goal list to indented JSON and hands the text to UserData,
 * returning whether it was stored. Each public write method passes a callback to Json, which wraps
 * its output in a root object, then gives the finished string to Write. The text is complete
 * before storage is touched, so an exception during serialisation leaves the file as it was. No
 * state is kept between calls, and assets with equal names map to the same file name.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Platform;

/// <summary>
/// Writes what the level designers' posing tools recorded to a JSON file in the user-data folder (never into the
/// shipped content): the whole pose list, or the whole bend-goal list, of the asset the tool appended to.
/// </summary>
internal static class PosingDesignFiles
{
    public const string PosesPrefix = "recorded-poses-";
    public const string BendGoalsPrefix = "recorded-bend-goals-";

    public static string PosesFileName(ZembrookModelPoseDataSO asset) => PosesPrefix + asset.Name + ".json";

    public static string BendGoalsFileName(PoseBendGoalDataSO asset) => BendGoalsPrefix + asset.Name + ".json";

    public static bool WritePoses(ZembrookModelPoseDataSO asset, Component context)
    {
        var json = Json(w =>
        {
            w.WriteStartArray("PoseDataList");
            foreach (var pose in asset.PoseDataList)
            {
                // Null entries are dropped, not written as null, so positions can shift: a list of
                // pose, null, pose yields two objects.
                if (pose == null) continue;
                w.WriteStartObject();
                w.WriteString("PoseName", pose.PoseName);
                w.WriteNumber("PoseNumber", pose.PoseNumber);
                Vector(w, "PoseIKControllerRotationEuler", pose.PoseIKControllerRotationEuler);
                w.WriteStartArray("PoseOffsetPerBodyPart");
                // A null name writes a bare array, since elements of a JSON array carry no
                // property name.
                foreach (var v in pose.PoseOffsetPerBodyPart) Vector(w, null, v);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
        return Write(PosesFileName(asset), json, context);
    }

    public static bool WriteBendGoals(PoseBendGoalDataSO asset, Component context)
    {
        var json = Json(w =>
        {
            w.WriteStartArray("DataList");
            foreach (var data in asset.DataList)
            {
                if (data == null) continue;
                w.WriteStartObject();
                w.WriteString("ID", data.ID);
                w.WriteStartArray("VectorList");
                foreach (var v in data.VectorList) Vector(w, null, v);
                w.WriteEndArray();
                w.WriteStartArray("WeightList");
                foreach (var weight in data.WeightList) w.WriteNumberValue(weight);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
        return Write(BendGoalsFileName(asset), json, context);
    }

    private static string Json(Action<Utf8JsonWriter> body)
    {
        using var ms = new MemoryStream();
        // The inner block disposes the writer, flushing its buffer into the stream, before ToArray
        // reads it; reading earlier could give truncated JSON.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Writes (1, 2, 3) as the array [1, 2, 3]. Components must be finite, as the writer throws
    /// ArgumentException on NaN or infinity.
    /// </summary>
    private static void Vector(Utf8JsonWriter w, string? name, Vector3 v)
    {
        if (name != null) w.WriteStartArray(name);
        else w.WriteStartArray();
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }

    private static bool Write(string fileName, string json, Component context)
    {
        try
        {
            // A false result is passed on without a log entry here; only a rejected name is logged
            // below.
            if (!UserData.WriteAllText(fileName, json)) return false;
        }
        catch (ArgumentException)
        {
            Log.Error("PosekitCustomPosingController - \"" + fileName + "\" is not a usable file name; nothing is written", context);
            return false;
        }
        Log.Info("PosekitCustomPosingController - wrote " + fileName + " in the user-data folder", context);
        return true;
    }
}
