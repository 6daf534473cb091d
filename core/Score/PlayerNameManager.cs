/*
 * Keeps one player name in step between memory, saved preferences and two optional input fields.
 * Typing in either field, loading, or a direct call all go through SetPlayerName, which stores,
 * saves and then raises the change event. This class listens to its own event to copy the name
 * into the fields.
 */
using Platform;

/// <summary>The player's name, saved at every change and mirrored into the name input fields.</summary>
public class PlayerNameManager : Behaviour
{
    private static PlayerNameManager? s_instance;

    static PlayerNameManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public const string PPKey_PlayerName = "PlayerName";

    public string PlayerName = "Player";
    public readonly SafeEvent<string> OnPlayerNameChanged = new();
    public InputField? PlayerNameInputField;
    public InputField? PlayerNameInputField_Rich;

    public static PlayerNameManager? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<PlayerNameManager>();
            return s_instance;
        }
    }

    protected override void Start()
    {
        if (PlayerNameInputField != null) PlayerNameInputField.OnValueChanged.AddListener(SetPlayerName);
        if (PlayerNameInputField_Rich != null) PlayerNameInputField_Rich.OnValueChanged.AddListener(SetPlayerName);
        // Must come before LoadName, or the loaded name would not reach the fields.
        OnPlayerNameChanged.AddListener(MirrorName);
        LoadName();
    }

    /// <summary>
    /// Loading goes through the setter, so the name, including the default, is written straight
    /// back to the preferences.
    /// </summary>
    public void LoadName() => SetPlayerName(Prefs.GetString(PPKey_PlayerName, "Player"));

    public void SetPlayerName(string name)
    {
        // Null becomes an empty name, so listeners and the preferences get a real string.
        PlayerName = name ?? "";
        SaveName();
        OnPlayerNameChanged.Invoke(PlayerName);
    }

    public void SaveName() => Prefs.SetString(PPKey_PlayerName, PlayerName);

    // Setting a field's text raises its change event, which sets the same name once more; the comparison ends it.
    private void MirrorName(string playerName)
    {
        Mirror(PlayerNameInputField, playerName);
        Mirror(PlayerNameInputField_Rich, playerName);
    }

    private static void Mirror(InputField? field, string playerName)
    {
        // Either field may be unassigned, or destroyed while this object lives on.
        if (field == null || !field.IsAlive) return;
        if (!string.Equals(field.Text, playerName, StringComparison.Ordinal)) field.Text = playerName;
    }
}
