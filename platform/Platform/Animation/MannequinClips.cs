/*
 * Builds a library of humanoid animation clips in code, with no asset loaded. A pose holds Euler
 * angles in degrees per bone plus a hip offset, and its builder methods return changed copies, so
 * poses are chained from a shared base and reused freely. The constructor composes the poses and
 * passes timed keys through small helpers for loops, one-shots, held poses and gait cycles. Those
 * helpers all end in one method that turns the poses into rotation and position keys and stores
 * the clip by state name. Lookups then read that dictionary, which only construction fills.
 */
using System.Numerics;
using static Platform.HumanBone;

namespace Platform;

/// <summary>
/// The mannequin's clip library, made in code from key poses. Clip names carry the "Armature|" prefix
/// of the state they play (state "Idle" plays clip "Armature|Idle"). Every clip keys the rotation of
/// every bone and the position of the hips, so any two clips blend cleanly.
/// Sign conventions of the bones (rest: arms out to the sides): left upper arm z+ lowers it (right: z-),
/// x- swings a lowered arm forward; left forearm y+ bends forward (right: y-); upper leg x- swings
/// forward, lower leg x+ bends the knee; spine and head x+ lean forward, z+ tilt to the figure's left.
/// </summary>
public sealed class MannequinClips
{
    public const string Prefix = "Armature|";

    /// <summary>
    /// Keyed by the bare state name, while the clip itself is named with the prefix. Ordinal
    /// comparison makes lookups case-sensitive, so "idle" does not find "Idle".
    /// </summary>
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);

    /// <summary>
    /// A clip stored under two states appears twice here: "Move" and "Walk" share one clip object,
    /// whose name is "Armature|Walk". Changing it through one state changes the other.
    /// </summary>
    public IReadOnlyCollection<AnimationClip> All => _clips.Values;

    /// <summary>The clip of a state name (without the prefix), or null.</summary>
    public AnimationClip? Get(string stateName) => _clips.TryGetValue(stateName, out var c) ? c : null;

    public IEnumerable<string> StateNames => _clips.Keys;

    // ---------------------------------------------------------------- poses

    internal sealed class Pose
    {
        /// <summary>
        /// One angle triple per skeleton entry, indexed by the numeric value of HumanBone, so the
        /// enum order and the order of Mannequin.Skeleton must agree. Zero leaves a bone unrotated.
        /// </summary>
        public readonly Vector3[] Euler = new Vector3[Mannequin.Skeleton.Length];
        /// <summary>
        /// An offset from the hips' rest position, not a position itself; the rest position is
        /// added when the clip is keyed.
        /// </summary>
        public Vector3 Hips;

        /// <summary>
        /// The array has to be copied element by element: sharing it would let a change to one
        /// derived pose leak into Rest and into every pose built from it.
        /// </summary>
        public Pose Copy()
        {
            var p = new Pose { Hips = Hips };
            Array.Copy(Euler, p.Euler, Euler.Length);
            return p;
        }

        /// <summary>
        /// Replaces all three angles of the bone, dropping what earlier calls set. On a head at
        /// (28, 0, 0), R(Head, 20, 15, 0) gives (20, 15, 0), where Add would give (48, 15, 0).
        /// </summary>
        public Pose R(HumanBone b, float x, float y, float z)
        {
            var p = Copy();
            p.Euler[(int)b] = new Vector3(x, y, z);
            return p;
        }

        /// <summary>
        /// Adds angle by angle to what the pose already has, which suits small variations on a
        /// finished pose.
        /// </summary>
        public Pose Add(HumanBone b, float x, float y, float z)
        {
            var p = Copy();
            p.Euler[(int)b] += new Vector3(x, y, z);
            return p;
        }

        /// <summary>
        /// Accumulates, unlike R: a pose already at Y -0.03 that is moved by -0.08 ends at -0.11.
        /// </summary>
        public Pose Move(float x, float y, float z)
        {
            var p = Copy();
            p.Hips += new Vector3(x, y, z);
            return p;
        }

        /// <summary>Arms hanging at <paramref name="down"/> degrees from the sides, swung forward by
        /// <paramref name="forwardL"/>/<paramref name="forwardR"/>, elbows bent by <paramref name="elbow"/>.</summary>
        public Pose Arms(float down, float forwardL, float forwardR, float elbow)
        {
            // Overwrites both upper and both lower arms, so single-arm changes must come after
            // this call; shoulders are left alone. The right side gets negated Y and Z because its
            // axes act in mirror image: Arms(72, 0, 0, 12) gives upper arms Z 72 and -72, and
            // forearms Y 12 and -12.
            return R(LeftUpperArm, -forwardL, 0f, down).R(RightUpperArm, -forwardR, 0f, -down)
                .R(LeftLowerArm, 0f, elbow, 0f).R(RightLowerArm, 0f, -elbow, 0f);
        }

        /// <summary>Legs: upper legs swung forward by the given degrees (negative = back), knees bent;
        /// the feet stay roughly level.</summary>
        public Pose Legs(float swingL, float kneeL, float swingR, float kneeR)
        {
            // The foot cancels the pitch of the two bones above it. With swing 40 and knee 70 the
            // chain is -40 + 70 + (40 - 70) = 0, so the sole stays level relative to the hips. All
            // six leg bones are replaced, so a later call must restate both legs.
            return R(LeftUpperLeg, -swingL, 0f, 0f).R(LeftLowerLeg, kneeL, 0f, 0f).R(LeftFoot, swingL - kneeL, 0f, 0f)
                .R(RightUpperLeg, -swingR, 0f, 0f).R(RightLowerLeg, kneeR, 0f, 0f).R(RightFoot, swingR - kneeR, 0f, 0f);
        }

        /// <summary>
        /// Reflects the pose across the figure's left-right plane, which lets a cycle define one
        /// half and derive the other. Mirroring twice gives the starting pose back, and a symmetric
        /// pose such as Rest is its own mirror.
        /// </summary>
        public Pose Mirror()
        {
            var p = new Pose { Hips = new Vector3(-Hips.X, Hips.Y, Hips.Z) };
            for (int i = 0; i < Euler.Length; i++)
            {
                var b = (HumanBone)i;
                var other = MirrorOf(b);
                var e = Euler[(int)other];
                // A reflection in X keeps rotation about X and reverses rotation about Y and Z. A
                // right forearm at Y -12 therefore becomes a left forearm at Y 12, and a head tilt
                // of Z 6 on the centre line becomes -6.
                p.Euler[i] = new Vector3(e.X, -e.Y, -e.Z);
            }
            return p;
        }

        /// <summary>
        /// Pairs bones purely by enum name, so a "Left" bone needs a "Right" twin with the same
        /// remainder, or Enum.Parse throws. Names with neither prefix are centre bones and map to
        /// themselves.
        /// </summary>
        private static HumanBone MirrorOf(HumanBone b)
        {
            var name = b.ToString();
            if (name.StartsWith("Left", StringComparison.Ordinal)) return Enum.Parse<HumanBone>("Right" + name[4..]);
            if (name.StartsWith("Right", StringComparison.Ordinal)) return Enum.Parse<HumanBone>("Left" + name[5..]);
            return b;
        }
    }

    /// <summary>
    /// The standing base of the poses below, with arms lowered by 72 degrees. It differs from the
    /// skeleton's own rest, where every angle is zero and the arms point sideways. Being static, it
    /// is shared by all instances.
    /// </summary>
    internal static readonly Pose Rest = new Pose().Arms(72f, 0f, 0f, 12f);

    // ---------------------------------------------------------------- building

    private AnimationClip Add(string state, float length, WrapMode wrap, params (float t, Pose pose)[] keys)
    {
        // The prefix goes on the clip name only; the dictionary entry below uses the plain state
        // name.
        var clip = new AnimationClip(Prefix + state) { WrapMode = wrap, FrameRate = 30f };
        var hipsPath = Mannequin.PathOf(Hips);
        var hipsRest = Mannequin.Skeleton[0].Local;
        foreach (var (t, pose) in keys)
        {
            for (int b = 0; b < pose.Euler.Length; b++)
                clip.AddRotationKey(Mannequin.PathOf((HumanBone)b), t, Rotations.Euler(pose.Euler[b]));
            // Position keys hold the full local position, so the pose's offset is added to the
            // rest position of the first skeleton entry, which must be the hips.
            clip.AddPositionKey(hipsPath, t, hipsRest + pose.Hips);
        }
        // The length comes from the caller and is not checked against the key times; the callers
        // put their last key exactly at this time.
        clip.Length = length;
        // The indexer overwrites silently, so reusing a state name replaces the earlier clip
        // instead of throwing.
        _clips[state] = clip;
        return clip;
    }

    /// <summary>
    /// Nothing here closes the cycle: for a seamless loop the caller must key the first pose again
    /// at the full length.
    /// </summary>
    private AnimationClip Loop(string state, float length, params (float t, Pose pose)[] keys) => Add(state, length, WrapMode.Loop, keys);
    private AnimationClip Once(string state, float length, params (float t, Pose pose)[] keys) => Add(state, length, WrapMode.Once, keys);

    /// <summary>A loop that goes a → b → a over <paramref name="length"/>.</summary>
    private AnimationClip Swing(string state, float length, Pose a, Pose b) => Loop(state, length, (0f, a), (length / 2f, b), (length, a));

    /// <summary>
    /// Builds every clip up front, so each instance owns a full set. Several local poses feed more
    /// than one clip, for example armsUp in "Select_1", "Pose_ArmsUp" and "Baloon", so adjusting
    /// one changes all its users. "Walk" must be built before "Move" is pointed at it.
    /// </summary>
    public MannequinClips()
    {
        var rest = Rest;

        // ---- idles
        Loop("Idle", 3f,
            (0f, rest),
            (1.5f, rest.Add(Chest, 2.5f, 0f, 0f).Add(Head, -2f, 0f, 0f).Arms(70f, -2f, -2f, 14f).Move(0f, -0.006f, 0f)),
            (3f, rest));
        var happyA = rest.Arms(58f, 8f, 8f, 35f).R(Head, 0f, 0f, 6f).Legs(0f, 8f, 0f, 8f).Move(0f, -0.03f, 0f);
        var happyB = rest.Arms(62f, 8f, 8f, 30f).R(Head, 0f, 0f, -6f).Move(0f, 0.015f, 0f);
        // The second half is the mirrored first half, so the head tilt runs 6, -6, -6, 6 and
        // returns to 6, one key every 0.3.
        Loop("Idle_Happy", 1.2f, (0f, happyA), (0.3f, happyB), (0.6f, happyA.Mirror()), (0.9f, happyB.Mirror()), (1.2f, happyA));
        // The spine's Z -4 nearly undoes the hips' 5, so the pelvis tilts while the chest stays
        // within about one degree of upright.
        var sexy = HandsOnHipLeft(rest).R(Hips, 0f, 0f, 5f).R(Spine, 0f, 0f, -4f).R(Head, -4f, 8f, -6f)
            .Legs(4f, 10f, -2f, 0f).Move(0.035f, -0.01f, 0f);
        Loop("Idle_Sexy", 3f, (0f, sexy), (1.5f, sexy.Add(Hips, 0f, 0f, 3f).Move(0.015f, 0f, 0f).Add(Head, 0f, -6f, 0f)), (3f, sexy));

        // ---- locomotion
        Walk("Walk", 1f, 26f, 18f, 0f, 0f);
        Walk("Catwalk", 1.1f, 22f, 10f, 6f, 0.035f);
        Run();

        // ---- presentation
        var hips2 = HandsOnHips(rest);
        Loop("View_1", 2.5f, (0f, hips2), (1.25f, hips2.R(Chest, 0f, 12f, 0f).R(Head, 0f, 10f, 4f)), (2.5f, hips2));
        // Positive Z raises the right arm, the opposite of the negative value that lowers it in
        // Arms.
        var waveUp = rest.R(RightUpperArm, 0f, 0f, 55f).R(RightLowerArm, 0f, 0f, 60f).R(Head, 0f, -6f, 4f);
        Loop("View_2", 1f, (0f, waveUp), (0.25f, waveUp.Add(RightLowerArm, 0f, 0f, -35f)), (0.5f, waveUp), (0.75f, waveUp.Add(RightLowerArm, 0f, 0f, -35f)), (1f, waveUp));
        var spinArms = rest.Arms(60f, 0f, 0f, 20f);
        Loop("View_3", 3f, (0f, spinArms), (0.75f, spinArms.R(Hips, 0f, 45f, 0f)), (1.5f, spinArms), (2.25f, spinArms.R(Hips, 0f, -45f, 0f)), (3f, spinArms));

        // ---- selected: celebrations
        var crouch = rest.Legs(40f, 70f, 40f, 70f).Move(0f, -0.14f, 0f).Add(Chest, 15f, 0f, 0f).Arms(60f, 20f, 20f, 40f);
        // The forearms are set to zero explicitly, since Rest would otherwise leave its 12 degree
        // elbow bend in the raised arms.
        var armsUp = rest.R(LeftUpperArm, 0f, 0f, -150f).R(RightUpperArm, 0f, 0f, 150f).R(LeftLowerArm, 0f, 0f, 0f).R(RightLowerArm, 0f, 0f, 0f).R(Head, -12f, 0f, 0f);
        // The clip ends on armsUp and not on rest, so the celebration stays in its final pose once
        // played. The hips go from -0.14 in the crouch to 0.12 in the jump, then -0.08 on landing.
        Once("Select_1", 1.6f, (0f, rest), (0.3f, crouch), (0.6f, armsUp.Move(0f, 0.12f, 0f).Legs(-5f, 10f, -5f, 10f)), (0.95f, armsUp.Legs(25f, 45f, 25f, 45f).Move(0f, -0.08f, 0f)), (1.6f, armsUp));
        var pumpUp = rest.R(RightUpperArm, 0f, 0f, 120f).R(RightLowerArm, 0f, 0f, 70f).R(Head, -8f, 0f, 0f);
        var pumpDown = rest.R(RightUpperArm, 0f, 0f, 70f).R(RightLowerArm, 0f, 0f, 110f).Legs(0f, 10f, 0f, 10f).Move(0f, -0.03f, 0f);
        Once("Select_2", 1.5f, (0f, rest), (0.25f, pumpUp), (0.5f, pumpDown), (0.75f, pumpUp), (1f, pumpDown), (1.5f, pumpUp));
        var clapOpen = rest.R(LeftUpperArm, 0f, 60f, 35f).R(RightUpperArm, 0f, -60f, -35f).R(LeftLowerArm, 0f, 30f, 0f).R(RightLowerArm, 0f, -30f, 0f);
        var clapShut = rest.R(LeftUpperArm, 0f, 80f, 35f).R(RightUpperArm, 0f, -80f, -35f).R(LeftLowerArm, 0f, 70f, 0f).R(RightLowerArm, 0f, -70f, 0f);
        Once("Select_3", 1.6f, (0f, rest), (0.25f, clapOpen), (0.45f, clapShut), (0.65f, clapOpen), (0.85f, clapShut), (1.05f, clapOpen), (1.25f, clapShut), (1.6f, clapShut.R(Head, -10f, 0f, 0f)));

        // ---- discarded: disappointment
        var slump = rest.R(Chest, 16f, 0f, 0f).R(Neck, 10f, 0f, 0f).R(Head, 28f, 0f, 0f).R(LeftShoulder, 0f, 0f, 10f).R(RightShoulder, 0f, 0f, -10f).Arms(80f, 5f, 5f, 5f);
        Once("Discard_1", 1.5f, (0f, rest), (0.7f, slump), (1.5f, slump.Add(Head, 6f, 0f, 4f)));
        var shrug = rest.R(LeftShoulder, 0f, 0f, -14f).R(RightShoulder, 0f, 0f, 14f).R(LeftUpperArm, -10f, 0f, 70f).R(RightUpperArm, -10f, 0f, -70f)
            .R(LeftLowerArm, 0f, 85f, -30f).R(RightLowerArm, 0f, -85f, 30f).R(Head, 0f, 0f, 12f);
        Once("Discard_2", 1.4f, (0f, rest), (0.5f, shrug), (1.4f, shrug.R(LeftShoulder, 0f, 0f, 0f).R(RightShoulder, 0f, 0f, 0f)));
        // Starts from slump, so the chest, neck and shoulders stay sunken while the head and right
        // arm are replaced.
        var turnAway = slump.R(Hips, 0f, 35f, 0f).R(Head, 20f, 15f, 0f).R(RightUpperArm, -70f, 0f, -60f).R(RightLowerArm, 0f, -130f, 0f);
        Once("Discard_3", 1.5f, (0f, rest), (0.6f, turnAway), (1.5f, turnAway.Add(Head, 8f, 0f, 0f)));

        // ---- boxer
        var guard = Guard(rest);
        Loop("Boxer_Idle", 0.8f, (0f, guard), (0.4f, guard.Move(0f, -0.025f, 0f).Legs(12f, 30f, 12f, 30f)), (0.8f, guard));
        // Setting the spine discards the guard's forward lean of 10, and the chest's X 10 puts
        // that lean back. The hips' drop adds to the guard's, giving -0.11.
        var dodgeL = guard.R(Spine, 0f, 0f, 18f).R(Chest, 10f, 0f, 10f).Move(-0.16f, -0.08f, 0f).Legs(20f, 45f, 10f, 25f);
        Once("Boxer_DodgeLeft", 0.6f, (0f, guard), (0.25f, dodgeL), (0.6f, dodgeL));
        // The guard is symmetric, so the mirrored dodge can start from the same unmirrored guard
        // pose.
        Once("Boxer_DodgeRight", 0.6f, (0f, guard), (0.25f, dodgeL.Mirror()), (0.6f, dodgeL.Mirror()));
        var victoryUp = rest.R(LeftUpperArm, 0f, 0f, -135f).R(RightUpperArm, 0f, 0f, 135f).R(LeftLowerArm, 0f, 0f, -20f).R(RightLowerArm, 0f, 0f, 20f).R(Head, -12f, 0f, 0f);
        Loop("Boxer_Victory", 1.2f, (0f, victoryUp), (0.3f, victoryUp.Add(LeftUpperArm, 0f, 0f, 30f).Move(0f, 0.03f, 0f)), (0.6f, victoryUp), (0.9f, victoryUp.Add(RightUpperArm, 0f, 0f, -30f).Move(0f, 0.03f, 0f)), (1.2f, victoryUp));

        // ---- dances
        var d1 = rest.R(LeftUpperArm, 0f, 0f, -120f).R(RightUpperArm, 0f, 0f, 120f).R(Spine, 0f, 0f, 10f).Move(0.05f, 0f, 0f).Legs(0f, 12f, 0f, 0f);
        Loop("Dance_1", 1.2f, (0f, d1), (0.3f, rest.Arms(40f, 20f, 20f, 60f).Move(0f, -0.04f, 0f).Legs(10f, 25f, 10f, 25f)), (0.6f, d1.Mirror()), (0.9f, rest.Arms(40f, 20f, 20f, 60f).Move(0f, -0.04f, 0f).Legs(10f, 25f, 10f, 25f)), (1.2f, d1));
        var d2 = rest.Arms(65f, 45f, -20f, 95f).R(Hips, 0f, 0f, 6f).Move(0.04f, -0.02f, 0f).Legs(0f, 15f, 0f, 0f).R(Head, 0f, 0f, -6f);
        Loop("Dance_2", 1f, (0f, d2), (0.5f, d2.Mirror()), (1f, d2));
        var d3 = rest.Arms(15f, 0f, 0f, 10f).Legs(0f, 5f, 15f, 60f).Move(0f, 0.02f, 0f);
        // A full turn in quarter steps, because rotation keys blend along the shorter arc and a
        // half turn has no definite direction. The 360 degree key is the same orientation as the
        // start, so the loop joins without spinning back.
        Loop("Dance_3", 1.6f, (0f, d3), (0.4f, d3.R(Hips, 0f, 90f, 0f)), (0.8f, d3.R(Hips, 0f, 180f, 0f)), (1.2f, d3.R(Hips, 0f, 270f, 0f)), (1.6f, d3.R(Hips, 0f, 360f, 0f)));

        // ---- poses held while posing (the "Pose" parameter), breathing slightly
        Held("Pose_Standing_Side", rest.Arms(68f, 4f, 4f, 15f));
        Held("Pose_Running_Side", rest.Arms(72f, -40f, 50f, 85f).Legs(45f, 25f, -30f, 70f).R(Spine, 10f, 0f, 0f).Move(0f, -0.05f, 0f));
        Held("Pose_ArmsUp", armsUp);
        Held("Pose_HandsOnHips", hips2);

        // ---- simple character set
        _clips["Move"] = _clips["Walk"];
        var aim = rest.R(RightUpperArm, 0f, -88f, 0f).R(RightLowerArm, 0f, 0f, 0f).R(Head, 0f, 20f, 0f).R(Chest, 0f, 15f, 0f);
        Once("Shoot", 0.6f, (0f, aim), (0.08f, aim.Add(RightUpperArm, 0f, 0f, 18f).Add(Chest, -4f, 0f, 0f)), (0.6f, aim));
        var hit = rest.R(Chest, -14f, 0f, 0f).R(Head, -22f, 0f, 0f).Arms(55f, 25f, 25f, 50f).Move(0f, 0f, -0.06f);
        Once("Damage", 0.6f, (0f, rest), (0.12f, hit), (0.6f, rest));
        // Turning the hips tips the whole body backwards about them, so they must also be lowered
        // by 0.82 or the figure would lie in mid-air.
        var down = rest.R(Hips, -88f, 0f, 0f).Move(0f, -0.82f, -0.5f).Arms(20f, 0f, 0f, 10f).Legs(5f, 10f, -5f, 0f);
        Once("Die", 1.2f, (0f, rest), (0.35f, rest.R(Hips, -25f, 0f, 0f).Legs(20f, 50f, 20f, 50f).Move(0f, -0.2f, -0.1f)), (0.8f, down), (1.2f, down));
        Loop("Victory", 1.2f, (0f, victoryUp), (0.3f, victoryUp.Move(0f, 0.06f, 0f)), (0.6f, victoryUp), (0.9f, victoryUp.Move(0f, 0.06f, 0f)), (1.2f, victoryUp));

        // ---- stick-figure reactions
        var lying = rest.R(Hips, 85f, 0f, 0f).Move(0f, -0.85f, 0.45f).Arms(10f, 0f, 0f, 0f);
        // Two equal keys at 0.6 and 2.2 hold the figure on the ground; it then gets up through the
        // crouch pose to rest.
        Once("Fall", 3f, (0f, rest), (0.3f, rest.R(Hips, 30f, 0f, 0f).Legs(-20f, 30f, 10f, 20f).Move(0f, -0.15f, 0.15f).Arms(30f, 60f, 60f, 20f)),
            (0.6f, lying), (2.2f, lying), (2.6f, crouch), (3f, rest));
        var slipped = rest.R(Hips, -70f, 0f, 0f).Move(0f, -0.75f, -0.35f).Legs(60f, 10f, 40f, 20f).Arms(20f, 0f, 0f, 0f);
        Once("FallFoil", 1.5f, (0f, rest), (0.25f, rest.Legs(60f, 0f, 0f, 10f).R(Chest, -20f, 0f, 0f).Arms(-20f, 0f, 0f, 0f)), (0.5f, slipped), (1f, slipped), (1.5f, rest));
        var handsOnHead = rest.R(LeftUpperArm, -30f, 0f, -40f).R(RightUpperArm, -30f, 0f, 40f).R(LeftLowerArm, 0f, 0f, -120f).R(RightLowerArm, 0f, 0f, 120f).R(Chest, 8f, 0f, 0f);
        Loop("Bucket", 1f, (0f, handsOnHead), (0.5f, handsOnHead.R(Head, 0f, 15f, 0f)), (1f, handsOnHead.R(Head, 0f, -15f, 0f)));
        var floating = armsUp.Legs(-10f, 20f, 15f, 35f).Move(0f, 0.02f, 0f);
        Loop("Baloon", 1.4f, (0f, floating), (0.7f, floating.Mirror().Move(0f, 0.03f, 0f)), (1.4f, floating));
        var mad = rest.Arms(55f, 20f, 20f, 70f).R(Chest, 10f, 0f, 0f).R(Head, 8f, 0f, 0f);
        Once("Mad", 1f, (0f, mad), (0.25f, mad.Legs(40f, 60f, 0f, 0f).Move(0f, 0f, 0f)), (0.5f, mad.R(Head, 8f, 15f, 0f)), (0.75f, mad.Legs(0f, 0f, 40f, 60f)), (1f, mad.R(Head, 8f, -15f, 0f)));
        var bent = rest.R(Spine, 30f, 0f, 0f).R(Chest, 20f, 0f, 0f).Legs(20f, 30f, 20f, 30f).Move(0f, -0.06f, -0.05f).Arms(80f, 40f, 40f, 10f);
        Once("Fart", 1f, (0f, rest), (0.3f, bent), (0.7f, bent.Move(0f, -0.02f, 0f)), (1f, rest));
        var punch = rest.R(RightUpperArm, 0f, -85f, 0f).R(RightLowerArm, 0f, 0f, 0f).R(Chest, 0f, -20f, 0f).R(LeftUpperArm, -40f, 0f, 70f).R(LeftLowerArm, 0f, 110f, 0f);
        // The chest winds up to Y 20 and is at -20 by 0.3, a sweep of 40 degrees in 0.15 that
        // drives the blow.
        Once("Punch", 0.7f, (0f, Guard(rest)), (0.15f, Guard(rest).R(Chest, 0f, 20f, 0f)), (0.3f, punch), (0.7f, rest));
        var push = rest.R(LeftUpperArm, 0f, 85f, 10f).R(RightUpperArm, 0f, -85f, -10f).R(LeftLowerArm, 0f, 0f, 0f).R(RightLowerArm, 0f, 0f, 0f).R(Spine, 15f, 0f, 0f).Legs(30f, 20f, -15f, 0f);
        Once("Push", 0.7f, (0f, rest.Arms(60f, 40f, 40f, 100f)), (0.3f, push), (0.7f, rest));

        // ---- gestures for the upper-body layer
        var talk = rest.Arms(68f, 25f, 20f, 60f);
        Loop("Talk", 2f, (0f, talk), (0.5f, talk.Add(RightLowerArm, 0f, -25f, 15f).Add(Head, 0f, 6f, 0f)), (1f, talk.Add(LeftLowerArm, 0f, 20f, -10f)), (1.5f, talk.Add(RightUpperArm, -10f, 0f, 0f).Add(Head, 4f, -4f, 0f)), (2f, talk));
        Loop("Wave", 1f, (0f, waveUp), (0.25f, waveUp.Add(RightLowerArm, 0f, 0f, -35f)), (0.5f, waveUp), (0.75f, waveUp.Add(RightLowerArm, 0f, 0f, -35f)), (1f, waveUp));
        Once("Shrug", 1.2f, (0f, rest), (0.4f, shrug), (1.2f, rest));
        Once("Nod", 1f, (0f, rest), (0.25f, rest.R(Head, 18f, 0f, 0f)), (0.5f, rest.R(Head, -4f, 0f, 0f)), (0.75f, rest.R(Head, 15f, 0f, 0f)), (1f, rest));
        var think = rest.R(RightUpperArm, -60f, 0f, -50f).R(RightLowerArm, 0f, -140f, 0f).R(Head, 8f, 0f, 8f).R(LeftUpperArm, -30f, 0f, 70f).R(LeftLowerArm, 0f, 90f, 0f);
        Loop("Think", 2.4f, (0f, think), (1.2f, think.Add(Head, 0f, 8f, 0f)), (2.4f, think));
    }

    /// <summary>
    /// Uses Add and Move so the breathing sits on top of the pose's own chest angle and hip offset.
    /// </summary>
    private void Held(string state, Pose p) =>
        Loop(state, 2f, (0f, p), (1f, p.Add(Chest, 2f, 0f, 0f).Move(0f, -0.004f, 0f)), (2f, p));

    private static Pose HandsOnHipLeft(Pose p) =>
        p.R(LeftUpperArm, 10f, 0f, 52f).R(LeftLowerArm, 0f, -35f, 85f);

    private static Pose HandsOnHips(Pose p)
    {
        var l = HandsOnHipLeft(p);
        // Repeats the left arm's angles with Y and Z negated, as Mirror would, but leaves the rest
        // of the pose as it was.
        return l.R(RightUpperArm, 10f, 0f, -52f).R(RightLowerArm, 0f, 35f, -85f);
    }

    /// <summary>
    /// Replaces the arms, spine, head and legs of the given pose, but the hip drop is added to any
    /// offset it already has.
    /// </summary>
    private static Pose Guard(Pose p) =>
        p.R(LeftUpperArm, -55f, 0f, 62f).R(RightUpperArm, -55f, 0f, -62f).R(LeftLowerArm, 0f, 125f, 0f).R(RightLowerArm, 0f, -125f, 0f)
            .R(Spine, 10f, 0f, 0f).R(Head, -6f, 0f, 0f).Legs(12f, 25f, 12f, 25f).Move(0f, -0.03f, 0f);

    // A walk cycle: stride (upper leg swing), arm swing, hip roll and sideways hip shift (catwalk).
    private void Walk(string state, float length, float stride, float armSwing, float hipRoll, float hipShift)
    {
        // The left foot lands in front while the left arm swings back, opposite to its leg. With
        // stride 26 the left leg is at 26 and the right at -19.5. The chest counters half of the
        // hip roll: 6 gives -3.
        var contact = Rest.Legs(stride, 6f, -stride * 0.75f, 18f).Arms(74f, -armSwing, armSwing, 18f)
            .R(Hips, 0f, -4f, hipRoll).R(Chest, 0f, 8f, -hipRoll * 0.5f).Move(hipShift, -0.025f, 0f);
        // The left leg now carries the body, so the hips rise to 0.015 while the right knee folds
        // to 55 to bring that foot through.
        var passing = Rest.Legs(-2f, 8f, stride * 0.4f, 55f).Arms(72f, 0f, 0f, 16f)
            .R(Hips, 0f, 0f, hipRoll * 0.5f).Move(hipShift * 0.5f, 0.015f, 0f);
        float q = length / 4f;
        // Mirroring supplies the other step. For the catwalk the sideways shift runs 0.035,
        // 0.0175, -0.035, -0.0175 and back to 0.035.
        Loop(state, length, (0f, contact), (q, passing), (2f * q, contact.Mirror()), (3f * q, passing.Mirror()), (length, contact));
    }

    private void Run()
    {
        // The hips are lowest in the stride and highest in the flight pose, giving two bounces per
        // cycle once both are mirrored.
        var stride = Rest.Legs(50f, 25f, -35f, 80f).Arms(75f, -45f, 45f, 90f).R(Spine, 12f, 0f, 0f).R(Chest, 0f, 10f, 0f).Move(0f, -0.04f, 0f);
        var flight = Rest.Legs(15f, 90f, 5f, 40f).Arms(75f, 0f, 0f, 90f).R(Spine, 12f, 0f, 0f).Move(0f, 0.04f, 0f);
        Loop("Run", 0.64f, (0f, stride), (0.16f, flight), (0.32f, stride.Mirror()), (0.48f, flight.Mirror()), (0.64f, stride));
    }
}
