using System.Numerics;
using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>
/// Unlocks IDs by tap codes: the screen is a grid of cells, (0, 0) at the bottom left, and tapping the cells of a
/// code's sequence in order raises <see cref="OnIDUnlocked"/> with its ID. A wrong tap starts that code over.
/// </summary>
public class InputGridUnlockController : Behaviour
{
    public enum LockType { UnlockOnce = 0, LockAfterUnlocking = 1, Toggle = 2 }

    public enum InputGridUnlockResultType { Progress = 0, Fail = 1, Unlock = 2 }

    /// <summary>One tap code and how far it has been tapped.</summary>
    [Serializable]
    public class InputGridCodeData
    {
        public string ID = "ID";
        public List<Vector2Int> CodeCoordinateList = new();
        public int CurrentTapIndex;
        public LockType LockType = LockType.UnlockOnce;
        public bool IsUnlocked;

        [NonSerialized] private bool _reportedEmpty;

        /// <summary>Takes one tapped cell. A wrong cell starts the code over (it does not count as its first tap).</summary>
        public InputGridUnlockResultType CheckInput(Vector2Int cell)
        {
            var code = CodeCoordinateList;
            if (code == null || code.Count == 0)
            {
                if (!_reportedEmpty) Log.Error("InputGridUnlockController - code \"" + ID + "\" has no cells; it never unlocks");
                _reportedEmpty = true;
                return InputGridUnlockResultType.Fail;
            }
            if (CurrentTapIndex < 0 || CurrentTapIndex >= code.Count) CurrentTapIndex = 0;
            if (cell != code[CurrentTapIndex])
            {
                CurrentTapIndex = 0;
                return InputGridUnlockResultType.Fail;
            }
            CurrentTapIndex++;
            if (CurrentTapIndex < code.Count) return InputGridUnlockResultType.Progress;
            CurrentTapIndex = 0;
            IsUnlocked = LockType switch
            {
                LockType.UnlockOnce => true,
                LockType.LockAfterUnlocking => false,
                _ => !IsUnlocked,
            };
            return InputGridUnlockResultType.Unlock;
        }
    }

    /// <summary>Columns and rows of the tap grid.</summary>
    public Vector2Int GridSubdivision = new(3, 3);
    public bool CanTrackInput = true;
    public readonly SafeEvent<string> OnIDUnlocked = new();
    public List<InputGridCodeData> CodeDataList = new();

    protected override void Update()
    {
        if (!CanTrackInput) return;
        Vector2 position;
        if (Input.GetMouseButtonDown(0)) position = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        else if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began) position = Input.GetTouch(0).Position;
        else return;
        Tap(CellAt(position, GridSubdivision, Screen.Width, Screen.Height));
    }

    /// <summary>The grid cell under a pointer at <paramref name="position"/> (pixels from the bottom left).</summary>
    internal static Vector2Int CellAt(Vector2 position, Vector2Int subdivision, int width, int height) =>
        new((int)MathF.Floor(position.X * subdivision.X / width), (int)MathF.Floor(position.Y * subdivision.Y / height));

    /// <summary>Checks every code with <paramref name="cell"/>, in list order, raising the ID of each that unlocks.</summary>
    internal void Tap(Vector2Int cell)
    {
        var list = CodeDataList;
        for (int i = 0; i < list.Count; i++)
        {
            var code = list[i];
            if (code != null && code.CheckInput(cell) == InputGridUnlockResultType.Unlock) OnIDUnlocked.Invoke(code.ID);
        }
    }
}
