/*
 * Supplies the pose data that ClipLibrary turns into clips, held in one static array that is
 * filled when the class is initialised. X, R and Hold each flatten a bone's angles into the x, y,
 * z per key layout that ClipTable expects, and P3, P4 and P5 are key phases shared between tables.
 * Nothing is checked here: on first use ClipLibrary.Build validates the whole array, then calls
 * ToClip on each table, which multiplies the phases by the clip's length to get seconds. One bad
 * table therefore stops the entire library from loading, not just its own clip.
 */
namespace Game.Scenes.Clips;

/// <summary>
/// The humanoid clip library as key tables. Bones hang from identity bind rotations, so the angles read plainly:
/// on a hanging limb negative x swings it forward, positive x on a knee bends it, negative x on an elbow bends it;
/// left arms rise sideways with negative z, right arms with positive z; positive x leans the spine and hips forward.
/// </summary>
public static class HumanoidClips
{
    /// <summary>Rotation about x only, one value per key.</summary>
    static BoneKeys X(string bone, params float[] x)
    {
        // Three floats per key, because ClipTable.Validate demands exactly 3 * Phases.Length
        // values for each bone. The loop below writes x alone, so y and z rely on a new array
        // being filled with zeros. X("Spine1", 0, 2, 0) allocates nine floats and ends as 0, 0, 0,
        // then 2, 0, 0, then 0, 0, 0.
        var e = new float[x.Length * 3];
        // Key i starts at index 3 * i, the same stride ToClip uses when it reads Euler[3 * i],
        // Euler[3 * i + 1] and Euler[3 * i + 2] back into a vector. With five values the last one
        // lands at index 12 of an array of 15. A change of layout has to be made here, in Hold, in
        // the literal lists given to R and in ToClip together, since an array of the right length
        // but the wrong order passes validation.
        for (int i = 0; i < x.Length; i++) e[3 * i] = x[i];
        // The number of values can't be compared with the key phases here, because the helper
        // doesn't know which table the result goes into. That is left to Validate: four values in
        // a table on P5 give 12 floats where 15 are expected, so an error naming the clip and bone
        // is logged and ClipLibrary.Build throws. The Lazy behind ClipLibrary.Clips keeps that
        // exception and throws it again on later access, so a corrected table takes effect only in
        // a new process.
        return new BoneKeys(bone, e);
    }

    /// <summary>Full Euler keys: x, y, z per key.</summary>
    static BoneKeys R(string bone, params float[] xyz) => new(bone, xyz);

    /// <summary>The same Euler angles at every one of <paramref name="keys"/> keys.</summary>
    static BoneKeys Hold(string bone, int keys, float x, float y = 0f, float z = 0f)
    {
        // The caller's key count must equal the number of phases in the table that will own the
        // result: 3 with P3, 4 with P4, 5 with P5. It is written out by hand at each call, so
        // moving a table to another phase array means changing the count in its Hold calls as well
        // as the lengths of its X and R lists, its Hips and Root triples and its RootYaw values.
        var e = new float[keys * 3];
        // Unlike X, this writes all three axes at each key, with y and z zero unless given.
        // Hold("LeftUpLeg", 3, 0, 0, -2) becomes 0, 0, -2 three times over, nine floats in all.
        // The angles are repeated because the table format has no shorter form for a still bone:
        // one lone triple would fail the length check of any table with two or more keys.
        for (int i = 0; i < keys; i++) { e[3 * i] = x; e[3 * i + 1] = y; e[3 * i + 2] = z; }
        // Holding a bone at zero isn't the same as leaving it out. ToClip calls SetEulerKeys just
        // for the bones a table lists, so Hold("Neck", 5, 0) in GetUpFromBack writes five zero
        // keys for the neck, while Death, which doesn't list Neck, writes none. Removing a Hold
        // because its angles are zero therefore changes which bones the clip drives. Each call
        // returns its own array, so editing one held pose can't disturb another.
        return new BoneKeys(bone, e);
    }

    /// <summary>
    /// The three phase arrays must stay above Tables. Static field initialisers run in the order
    /// they are written, so below it they would still be null when the tables take them, and
    /// Validate would fail on Phases.Length. The tables hold references to these arrays, not
    /// copies, so altering an element retimes each clip built on it; ToClip only reads them. Idle,
    /// 2.4 seconds long, gets keys at 0, 1.2 and 2.4 seconds.
    /// </summary>
    static readonly float[] P3 = [0f, 0.5f, 1f];
    /// <summary>
    /// The steps are uneven, 0.3, 0.3 and 0.4, which gives the last move the most time. Punch lasts
    /// 0.5 seconds, so its keys fall at 0, 0.15, 0.3 and 0.5 seconds. Its HitEvent has phase 0.3,
    /// also 0.15 seconds, the key at which RightForeArm has opened from -120 to -5 degrees. Events
    /// carry phases of their own, so moving a value here shifts the pose but leaves the event
    /// behind, and does so in the other tables on P4 too.
    /// </summary>
    static readonly float[] P4 = [0f, 0.3f, 0.6f, 1f];
    /// <summary>
    /// Quarter steps let a gait reuse one leg's curve for the other, half a cycle later, which is
    /// two keys along. In Walk, LeftUpLeg runs -25, -5, 20, -10, -25 and RightUpLeg runs 20, -10,
    /// -25, -5, 20, so an edit to one leg belongs two keys along on the other. The middle key also
    /// serves as the moment of contact in the kicks: Kick is 0.7 seconds long, and its
    /// CustomHitEvent at phase 0.5 comes at 0.35 seconds, where RightUpLeg reaches -95.
    /// </summary>
    static readonly float[] P5 = [0f, 0.25f, 0.5f, 0.75f, 1f];

    /// <summary>
    /// Names must be unique and are matched exactly, case included, by ClipLibrary.Get; the order
    /// of the entries doesn't affect lookup. Root values are running totals, not steps, so speed
    /// depends on Length too: Walk covers 1.4 metres in 1 second, Run 2.45 metres in 0.7, or 3.5
    /// metres a second. Some clips meet at their ends and should be edited together. Death finishes
    /// with Hips at -90 degrees and offset 0, -0.83, -0.8, where GetUpFromBack starts, and GetIn
    /// finishes at the hips offset 0, -0.45, 0.05 that SitInCar holds and GetOut starts from.
    /// </summary>
    public static readonly ClipTable[] Tables =
    [
        new("Idle", 2.4f, true, P3)
        {
            // The last key repeats the first, as in each looping table, so the pose doesn't jump
            // when the clip wraps round; Validate counts values but doesn't compare poses, so this
            // match is kept by hand. R takes whole triples: Head reads as 2, 0, 0, then 0, 4, 0,
            // then 2, 0, 0, a small turn about y at 1.2 seconds. A bone may appear once per table
            // and must exist in the rig. The Hips list further down is separate from any "Hips"
            // entry in Bones: it is added to the bind position, here lowering the body by 0.01
            // metres at the middle key.
            Bones =
            [
                X("Spine1", 0, 2, 0), X("Spine2", 0, 1.5f, 0), R("Head", 2, 0, 0, 0, 4, 0, 2, 0, 0),
                R("LeftArm", 2, 0, -7, 0, 0, -9, 2, 0, -7), R("RightArm", 2, 0, 7, 0, 0, 9, 2, 0, 7),
                X("LeftForeArm", -12, -16, -12), X("RightForeArm", -12, -16, -12),
                Hold("LeftUpLeg", 3, 0, 0, -2), Hold("RightUpLeg", 3, 0, 0, 2),
            ],
            Hips = [0, 0, 0, 0, -0.01f, 0, 0, 0, 0],
        },
        new("Walk", 1.0f, true, P5)
        {
            Bones =
            [
                X("LeftUpLeg", -25, -5, 20, -10, -25), X("LeftLeg", 5, 20, 15, 55, 5), X("LeftFoot", 5, -15, -10, -50, 5),
                X("RightUpLeg", 20, -10, -25, -5, 20), X("RightLeg", 15, 55, 5, 20, 15), X("RightFoot", -10, -50, 5, -15, -10),
                R("LeftArm", 20, 0, -6, 0, 0, -6, -20, 0, -6, 0, 0, -6, 20, 0, -6),
                R("RightArm", -20, 0, 6, 0, 0, 6, 20, 0, 6, 0, 0, 6, -20, 0, 6),
                X("LeftForeArm", -20, -15, -25, -15, -20), X("RightForeArm", -25, -15, -20, -15, -25),
                R("Spine1", 3, -5, 0, 3, 0, 0, 3, 5, 0, 3, 0, 0, 3, -5, 0),
                R("Hips", 0, 6, 0, 0, 0, 0, 0, -6, 0, 0, 0, 0, 0, 6, 0),
            ],
            Hips = [0, -0.02f, 0, 0, 0.02f, 0, 0, -0.02f, 0, 0, 0.02f, 0, 0, -0.02f, 0],
            Root = [0, 0, 0, 0, 0, 0.35f, 0, 0, 0.7f, 0, 0, 1.05f, 0, 0, 1.4f],
        },
        new("Run", 0.7f, true, P5)
        {
            Bones =
            [
                X("LeftUpLeg", -45, -10, 30, -20, -45), X("LeftLeg", 20, 40, 30, 100, 20), X("LeftFoot", 5, -20, -15, -60, 5),
                X("RightUpLeg", 30, -20, -45, -10, 30), X("RightLeg", 30, 100, 20, 40, 30), X("RightFoot", -15, -60, 5, -20, -15),
                R("LeftArm", 40, 0, -8, 0, 0, -8, -40, 0, -8, 0, 0, -8, 40, 0, -8),
                R("RightArm", -40, 0, 8, 0, 0, 8, 40, 0, 8, 0, 0, 8, -40, 0, 8),
                X("LeftForeArm", -75, -85, -90, -85, -75), X("RightForeArm", -90, -85, -75, -85, -90),
                Hold("Spine", 5, 10), R("Spine1", 5, -8, 0, 5, 0, 0, 5, 8, 0, 5, 0, 0, 5, -8, 0), Hold("Head", 5, -10),
                R("Hips", 0, 8, 0, 0, 0, 0, 0, -8, 0, 0, 0, 0, 0, 8, 0),
            ],
            Hips = [0, -0.05f, 0, 0, 0.03f, 0, 0, -0.05f, 0, 0, 0.03f, 0, 0, -0.05f, 0],
            Root = [0, 0, 0, 0, 0, 0.61f, 0, 0, 1.22f, 0, 0, 1.84f, 0, 0, 2.45f],
        },
        new("Sprint", 0.5f, true, P5)
        {
            Bones =
            [
                X("LeftUpLeg", -60, -15, 35, -30, -60), X("LeftLeg", 25, 50, 35, 120, 25), X("LeftFoot", 5, -25, -20, -70, 5),
                X("RightUpLeg", 35, -30, -60, -15, 35), X("RightLeg", 35, 120, 25, 50, 35), X("RightFoot", -20, -70, 5, -25, -20),
                R("LeftArm", 60, 0, -8, 0, 0, -8, -60, 0, -8, 0, 0, -8, 60, 0, -8),
                R("RightArm", -60, 0, 8, 0, 0, 8, 60, 0, 8, 0, 0, 8, -60, 0, 8),
                X("LeftForeArm", -85, -90, -100, -90, -85), X("RightForeArm", -100, -90, -85, -90, -100),
                Hold("Spine", 5, 18), R("Spine1", 6, -10, 0, 6, 0, 0, 6, 10, 0, 6, 0, 0, 6, -10, 0), Hold("Head", 5, -18),
            ],
            Hips = [0, -0.07f, 0, 0, 0.02f, 0, 0, -0.07f, 0, 0, 0.02f, 0, 0, -0.07f, 0],
            Root = [0, 0, 0, 0, 0, 0.75f, 0, 0, 1.5f, 0, 0, 2.25f, 0, 0, 3f],
        },
        new("Crouch", 2.0f, true, P3)
        {
            Bones =
            [
                R("LeftUpLeg", -75, 0, -5, -76, 0, -5, -75, 0, -5), X("LeftLeg", 115, 117, 115), X("LeftFoot", -40, -41, -40),
                R("RightUpLeg", -75, 0, 5, -76, 0, 5, -75, 0, 5), X("RightLeg", 115, 117, 115), X("RightFoot", -40, -41, -40),
                X("Spine", 25, 26, 25), X("Spine1", 10, 11, 10), X("Head", -30, -31, -30),
                Hold("LeftArm", 3, -30, 0, -10), Hold("RightArm", 3, -30, 0, 10), Hold("LeftForeArm", 3, -40), Hold("RightForeArm", 3, -40),
            ],
            Hips = [0, -0.37f, 0, 0, -0.38f, 0, 0, -0.37f, 0],
        },
        // Short steps on bent knees; its root motion carries the crouched hero at a metre a second.
        new("CrouchWalk", 1.2f, true, P5)
        {
            Bones =
            [
                X("LeftUpLeg", -90, -75, -58, -75, -90), X("LeftLeg", 110, 125, 108, 118, 110), X("LeftFoot", -25, -45, -48, -40, -25),
                X("RightUpLeg", -58, -75, -90, -75, -58), X("RightLeg", 108, 118, 110, 125, 108), X("RightFoot", -48, -40, -25, -45, -48),
                Hold("Spine", 5, 25), Hold("Spine1", 5, 10), Hold("Head", 5, -30),
                R("LeftArm", -38, 0, -10, -30, 0, -10, -22, 0, -10, -30, 0, -10, -38, 0, -10),
                R("RightArm", -22, 0, 10, -30, 0, 10, -38, 0, 10, -30, 0, 10, -22, 0, 10),
                Hold("LeftForeArm", 5, -40), Hold("RightForeArm", 5, -40),
            ],
            Hips = [0, -0.38f, 0, 0, -0.36f, 0, 0, -0.38f, 0, 0, -0.36f, 0, 0, -0.38f, 0],
            Root = [0, 0, 0, 0, 0, 0.3f, 0, 0, 0.6f, 0, 0, 0.9f, 0, 0, 1.2f],
        },
        new("JumpUp", 0.6f, false, P4)
        {
            Bones =
            [
                X("LeftUpLeg", -40, -45, 0, -20), X("LeftLeg", 60, 70, 5, 30), X("LeftFoot", -20, -25, 20, 10),
                X("RightUpLeg", -40, -45, 0, -10), X("RightLeg", 60, 70, 5, 20), X("RightFoot", -20, -25, 20, 10),
                R("LeftArm", 30, 0, -10, 40, 0, -10, -150, 0, -20, -160, 0, -25),
                R("RightArm", 30, 0, 10, 40, 0, 10, -150, 0, 20, -160, 0, 25),
                X("LeftForeArm", -20, -20, -10, -10), X("RightForeArm", -20, -20, -10, -10),
                X("Spine", 20, 25, -5, -5),
            ],
            Hips = [0, -0.2f, 0, 0, -0.25f, 0, 0, 0.03f, 0, 0, 0.05f, 0],
            Root = [0, 0, 0, 0, 0, 0, 0, 0, 0.3f, 0, 0, 0.6f],
        },
        new("Fall", 0.8f, true, P3)
        {
            Bones =
            [
                R("LeftUpLeg", -30, 0, -8, -15, 0, -8, -30, 0, -8), X("LeftLeg", 50, 35, 50),
                R("RightUpLeg", -15, 0, 8, -30, 0, 8, -15, 0, 8), X("RightLeg", 35, 50, 35),
                R("LeftArm", -20, 0, -75, -20, 0, -95, -20, 0, -75), R("RightArm", -20, 0, 75, -20, 0, 95, -20, 0, 75),
                Hold("LeftForeArm", 3, -20), Hold("RightForeArm", 3, -20), Hold("Spine", 3, -10), Hold("Head", 3, 10),
            ],
        },
        new("Land", 0.5f, false, P3)
        {
            Bones =
            [
                X("LeftUpLeg", -20, -65, 0), X("LeftLeg", 30, 105, 0), X("LeftFoot", -10, -40, 0),
                X("RightUpLeg", -20, -65, 0), X("RightLeg", 30, 105, 0), X("RightFoot", -10, -40, 0),
                X("Spine", 5, 30, 0),
                R("LeftArm", -30, 0, -30, -40, 0, -20, 0, 0, -7), R("RightArm", -30, 0, 30, -40, 0, 20, 0, 0, 7),
                X("LeftForeArm", -20, -40, -12), X("RightForeArm", -20, -40, -12),
            ],
            Hips = [0, 0, 0, 0, -0.3f, 0, 0, 0, 0],
        },
        new("Swim", 1.4f, true, P5)
        {
            Bones =
            [
                R("Hips", 80, 0, 10, 80, 0, 0, 80, 0, -10, 80, 0, 0, 80, 0, 10),
                R("Head", -60, 0, 0, -60, -25, 0, -60, 0, 0, -60, 25, 0, -60, 0, 0),
                R("LeftArm", -170, 0, -10, -90, 0, -20, 0, 0, -15, -60, 0, -70, -170, 0, -10),
                R("RightArm", 0, 0, 15, -60, 0, 70, -170, 0, 10, -90, 0, 20, 0, 0, 15),
                X("LeftForeArm", -10, -30, -10, -70, -10), X("RightForeArm", -10, -70, -10, -30, -10),
                X("LeftUpLeg", -15, 10, -15, 10, -15), X("RightUpLeg", 10, -15, 10, -15, 10),
                X("LeftLeg", 20, 5, 20, 5, 20), X("RightLeg", 5, 20, 5, 20, 5),
                Hold("LeftFoot", 5, 40), Hold("RightFoot", 5, 40),
            ],
            Hips = [0, -0.5f, 0, 0, -0.5f, 0, 0, -0.5f, 0, 0, -0.5f, 0, 0, -0.5f, 0],
            Root = [0, 0, 0, 0, 0, 0.42f, 0, 0, 0.84f, 0, 0, 1.26f, 0, 0, 1.68f],
        },
        // The fight: a jab, a hook, a front kick and a roundhouse, each from the guard and back to it.
        new("Punch", 0.5f, false, P4)
        {
            Bones =
            [
                R("RightArm", -30, 0, 25, -85, -10, 5, -85, -10, 5, -30, 0, 25), X("RightForeArm", -120, -5, -10, -120),
                Hold("LeftArm", 4, -40, 0, -25), Hold("LeftForeArm", 4, -115),
                R("Spine1", 8, -20, 0, 8, 15, 0, 8, 15, 0, 8, -20, 0), R("Head", 0, 15, 0, 0, -10, 0, 0, -10, 0, 0, 15, 0),
                R("LeftUpLeg", -15, 0, -8, -20, 0, -8, -20, 0, -8, -15, 0, -8), Hold("LeftLeg", 4, 20),
                R("RightUpLeg", 10, 0, 8, 15, 0, 8, 15, 0, 8, 10, 0, 8), Hold("RightLeg", 4, 15),
            ],
            Root = [0, 0, 0, 0, 0, 0.15f, 0, 0, 0.2f, 0, 0, 0.2f],
            Events = [new(0.3f, "HitEvent"), new(0.8f, "AttackEndAnimationEvent")],
        },
        new("Punch2", 0.55f, false, P4)
        {
            Bones =
            [
                R("LeftArm", -40, 0, -25, -80, 30, -70, -80, 30, -70, -40, 0, -25), X("LeftForeArm", -115, -80, -80, -115),
                Hold("RightArm", 4, -30, 0, 25), Hold("RightForeArm", 4, -120),
                R("Spine1", 8, -20, 0, 8, -50, 0, 8, -50, 0, 8, -20, 0), R("Head", 0, 15, 0, 0, 40, 0, 0, 40, 0, 0, 15, 0),
                R("LeftUpLeg", -15, 0, -8, -15, 0, -8, -15, 0, -8, -15, 0, -8), Hold("LeftLeg", 4, 20),
                R("RightUpLeg", 10, 0, 8, 10, 0, 8, 10, 0, 8, 10, 0, 8), Hold("RightLeg", 4, 15),
            ],
            Events = [new(0.3f, "HitEvent"), new(0.8f, "AttackEndAnimationEvent")],
        },
        new("Kick", 0.7f, false, P5)
        {
            Bones =
            [
                R("RightUpLeg", 10, 0, 8, -60, 0, 8, -95, 0, 8, -40, 0, 8, 10, 0, 8), X("RightLeg", 15, 100, 5, 60, 15), X("RightFoot", 0, 20, 30, 0, 0),
                R("LeftUpLeg", -15, 0, -8, 0, 0, -8, 5, 0, -8, 0, 0, -8, -15, 0, -8), X("LeftLeg", 20, 15, 10, 15, 20),
                X("Spine", 0, -10, -18, -8, 0),
                Hold("LeftArm", 5, -40, 0, -25), Hold("LeftForeArm", 5, -115), R("RightArm", -30, 0, 25, 10, 0, 35, 20, 0, 40, 10, 0, 35, -30, 0, 25), Hold("RightForeArm", 5, -110),
            ],
            Events = [new(0.5f, "CustomHitEvent"), new(0.85f, "AttackEndAnimationEvent")],
        },
        new("Kick2", 0.8f, false, P5)
        {
            Bones =
            [
                R("LeftUpLeg", -15, 0, -8, -50, 0, -40, -85, 0, -75, -40, 0, -30, -15, 0, -8), X("LeftLeg", 20, 90, 10, 50, 20),
                R("Hips", 0, 0, 0, 0, 40, 10, 0, 80, 15, 0, 40, 5, 0, 0, 0), R("RightUpLeg", 10, 0, 8, 5, 0, 10, 0, 0, 15, 5, 0, 10, 10, 0, 8),
                R("Spine", 0, 0, 0, -5, -20, 15, -10, -40, 25, -5, -20, 10, 0, 0, 0),
                Hold("LeftArm", 5, -40, 0, -25), Hold("LeftForeArm", 5, -115), Hold("RightArm", 5, -30, 0, 25), Hold("RightForeArm", 5, -120),
            ],
            Events = [new(0.5f, "CustomHitEvent"), new(0.85f, "AttackEndAnimationEvent")],
        },
        new("Hit", 0.45f, false, [0f, 0.25f, 1f])
        {
            Bones =
            [
                X("Spine", 0, -20, 0), X("Spine1", 0, -10, 0), R("Head", 0, 0, 0, -30, 10, 0, 0, 0, 0),
                R("LeftArm", 0, 0, -7, -30, 0, -40, 0, 0, -7), R("RightArm", 0, 0, 7, -30, 0, 40, 0, 0, 7),
                X("LeftForeArm", -12, -30, -12), X("RightForeArm", -12, -30, -12),
            ],
            Root = [0, 0, 0, 0, 0, -0.3f, 0, 0, -0.4f],
        },
        new("Death", 1.3f, false, P4)
        {
            Bones =
            [
                X("Hips", 0, -20, -70, -90),
                X("LeftUpLeg", 0, -20, -30, 0), X("LeftLeg", 0, 30, 20, 5), X("RightUpLeg", 0, -10, -20, -5), X("RightLeg", 0, 20, 30, 10),
                R("LeftArm", 0, 0, -7, -40, 0, -30, -20, 0, -60, 0, 0, -70), R("RightArm", 0, 0, 7, -40, 0, 30, -20, 0, 60, 0, 0, 70),
                X("Spine", 0, -10, -5, 0), R("Head", 0, 0, 0, -25, 0, 0, -10, 0, 0, 0, 40, 0),
            ],
            Hips = [0, 0, 0, 0, -0.15f, -0.1f, 0, -0.6f, -0.5f, 0, -0.83f, -0.8f],
        },
        new("GetUpFromBack", 2.0f, false, P5)
        {
            Bones =
            [
                X("Hips", -90, -30, 20, 35, 0),
                R("LeftUpLeg", 0, 0, -10, -60, 0, -10, -110, 0, -5, -95, 0, -5, 0, 0, 0), X("LeftLeg", 5, 60, 140, 110, 0), X("LeftFoot", 0, -20, -40, -30, 0),
                R("RightUpLeg", -5, 0, 10, -60, 0, 10, -110, 0, 5, -95, 0, 5, 0, 0, 0), X("RightLeg", 10, 60, 140, 110, 0), X("RightFoot", 0, -20, -40, -30, 0),
                R("LeftArm", 0, 0, -70, 30, 0, -30, -40, 0, -20, -30, 0, -15, 0, 0, -7), R("RightArm", 0, 0, 70, 30, 0, 30, -40, 0, 20, -30, 0, 15, 0, 0, 7),
                X("LeftForeArm", -10, -30, -40, -20, -12), X("RightForeArm", -10, -30, -40, -20, -12),
                X("Spine", 0, 15, 25, 20, 0), R("Head", 0, 40, 0, 20, 0, 0, 10, 0, 0, 0, 0, 0, 0, 0, 0),
                // Keyed straight, so a ragdoll's bent chest and neck come upright with the rest.
                Hold("Spine1", 5, 0), Hold("Spine2", 5, 0), Hold("Neck", 5, 0),
            ],
            Hips = [0, -0.83f, -0.8f, 0, -0.78f, -0.6f, 0, -0.6f, -0.2f, 0, -0.3f, -0.05f, 0, 0, 0],
        },
        new("GetUpFromChest", 2.0f, false, P4)
        {
            Bones =
            [
                X("Hips", 90, 60, 50, 0),
                R("LeftUpLeg", 0, 0, -8, -60, 0, -8, -110, 0, -5, 0, 0, 0), X("LeftLeg", 5, 90, 120, 0), X("LeftFoot", 30, 20, -30, 0),
                R("RightUpLeg", 0, 0, 8, -60, 0, 8, -110, 0, 5, 0, 0, 0), X("RightLeg", 5, 90, 120, 0), X("RightFoot", 30, 20, -30, 0),
                R("LeftArm", -150, 0, -30, -60, 0, -10, -30, 0, -10, 0, 0, -7), R("RightArm", -150, 0, 30, -60, 0, 10, -30, 0, 10, 0, 0, 7),
                X("LeftForeArm", -30, 0, -20, -12), X("RightForeArm", -30, 0, -20, -12),
                X("Head", -60, -40, -20, 0),
                Hold("Spine", 4, 0), Hold("Spine1", 4, 0), Hold("Spine2", 4, 0), Hold("Neck", 4, 0),
            ],
            Hips = [0, -0.83f, 0.8f, 0, -0.55f, 0.3f, 0, -0.45f, 0.1f, 0, 0, 0],
        },
        new("Climb", 1.4f, false, P4)
        {
            Bones =
            [
                R("LeftArm", -160, 0, -10, -120, 0, -10, -40, 0, -10, 0, 0, -7), R("RightArm", -150, 0, 10, -110, 0, 10, -40, 0, 10, 0, 0, 7),
                X("LeftForeArm", -10, -60, -90, -12), X("RightForeArm", -10, -60, -90, -12),
                X("LeftUpLeg", -20, -80, -90, 0), X("LeftLeg", 20, 100, 110, 0), X("RightUpLeg", 0, -30, -60, 0), X("RightLeg", 10, 40, 90, 0),
                X("Spine", 10, 25, 30, 0), X("Head", -20, -10, 0, 0),
            ],
            Hips = [0, -0.15f, 0, 0, -0.2f, 0, 0, -0.25f, 0, 0, 0, 0],
            Root = [0, 0, 0, 0, 0.6f, 0.1f, 0, 1.4f, 0.3f, 0, 1.6f, 0.5f],
        },
        new("Hang", 1.5f, true, P3)
        {
            Bones =
            [
                Hold("LeftArm", 3, -175, 0, -8), Hold("RightArm", 3, -175, 0, 8), Hold("LeftForeArm", 3, -5), Hold("RightForeArm", 3, -5),
                X("LeftUpLeg", -5, 5, -5), X("RightUpLeg", 5, -5, 5), X("LeftLeg", 10, 15, 10), X("RightLeg", 15, 10, 15),
                Hold("Head", 3, -15),
            ],
            Hips = [0, -0.05f, 0, 0, -0.05f, 0, 0, -0.05f, 0],
        },
        new("Swing", 1.6f, true, P5)
        {
            Bones =
            [
                Hold("RightArm", 5, -170, 0, 10), Hold("RightForeArm", 5, -10),
                R("LeftArm", -30, 0, -60, 0, 0, -40, 30, 0, -60, 0, 0, -40, -30, 0, -60), Hold("LeftForeArm", 5, -20),
                X("Hips", -25, 0, 25, 0, -25),
                X("LeftUpLeg", -40, -10, 20, -10, -40), X("LeftLeg", 60, 30, 10, 30, 60),
                X("RightUpLeg", -30, 0, 25, 0, -30), X("RightLeg", 50, 20, 15, 20, 50),
            ],
        },
        new("Glide", 1.0f, true, P3)
        {
            Bones =
            [
                R("Hips", 55, 0, 5, 55, 0, -5, 55, 0, 5), Hold("Head", 3, -50),
                R("LeftArm", -10, 0, -85, -10, 0, -80, -10, 0, -85), R("RightArm", -10, 0, 85, -10, 0, 80, -10, 0, 85),
                Hold("LeftForeArm", 3, -5), Hold("RightForeArm", 3, -5),
                Hold("LeftUpLeg", 3, 15, 0, -10), Hold("RightUpLeg", 3, 20, 0, 10), Hold("LeftLeg", 3, 20), Hold("RightLeg", 3, 25),
            ],
        },
        new("Fly", 1.0f, true, P3)
        {
            Bones =
            [
                Hold("Hips", 3, 80), Hold("Head", 3, -65),
                R("RightArm", -175, 0, 5, -172, 0, 5, -175, 0, 5), Hold("RightForeArm", 3, 0),
                Hold("LeftArm", 3, 10, 0, -10), Hold("LeftForeArm", 3, -20),
                X("LeftUpLeg", 5, 0, 5), X("RightUpLeg", 0, 5, 0), X("LeftLeg", 5, 15, 5), X("RightLeg", 15, 5, 15),
                Hold("LeftFoot", 3, 40), Hold("RightFoot", 3, 40),
            ],
        },
        new("SitInCar", 2.0f, true, P3)
        {
            Bones =
            [
                Hold("Hips", 3, -10), Hold("LeftUpLeg", 3, -80, 0, -5), Hold("RightUpLeg", 3, -80, 0, 5),
                Hold("LeftLeg", 3, 85), Hold("RightLeg", 3, 85), Hold("LeftFoot", 3, -5), Hold("RightFoot", 3, -5),
                R("LeftArm", -55, 0, -15, -57, 0, -15, -55, 0, -15), R("RightArm", -55, 0, 15, -57, 0, 15, -55, 0, 15),
                Hold("LeftForeArm", 3, -45), Hold("RightForeArm", 3, -45),
                Hold("Spine", 3, 5), R("Head", 5, 0, 0, 5, 10, 0, 5, 0, 0),
            ],
            Hips = [0, -0.45f, 0.05f, 0, -0.45f, 0.05f, 0, -0.45f, 0.05f],
        },
        new("GetIn", 1.4f, false, P4)
        {
            Bones =
            [
                X("LeftUpLeg", 0, -40, -70, -80), X("LeftLeg", 0, 60, 90, 85), X("RightUpLeg", 0, -10, -60, -80), X("RightLeg", 0, 20, 80, 85),
                X("Spine", 0, 15, 25, 5), X("Head", 0, 10, 20, 5), X("Hips", 0, 0, 5, -10),
                R("LeftArm", 0, 0, -7, -30, 0, -20, -45, 0, -15, -55, 0, -15), R("RightArm", 0, 0, 7, -30, 0, 20, -45, 0, 15, -55, 0, 15),
                X("LeftForeArm", -12, -30, -40, -45), X("RightForeArm", -12, -30, -40, -45),
            ],
            Hips = [0, 0, 0, 0, -0.05f, 0, 0, -0.3f, 0, 0, -0.45f, 0.05f],
            Root = [0, 0, 0, 0.2f, 0, 0, 0.5f, 0, 0, 0.6f, 0, 0],
            RootYaw = [0, 0, 60, 90],
        },
        new("GetOut", 1.4f, false, P4)
        {
            Bones =
            [
                X("LeftUpLeg", -80, -70, -40, 0), X("LeftLeg", 85, 90, 60, 0), X("RightUpLeg", -80, -60, -10, 0), X("RightLeg", 85, 80, 20, 0),
                X("Spine", 5, 25, 15, 0), X("Head", 5, 20, 10, 0), X("Hips", -10, 5, 0, 0),
                R("LeftArm", -55, 0, -15, -45, 0, -15, -30, 0, -20, 0, 0, -7), R("RightArm", -55, 0, 15, -45, 0, 15, -30, 0, 20, 0, 0, 7),
                X("LeftForeArm", -45, -40, -30, -12), X("RightForeArm", -45, -40, -30, -12),
            ],
            Hips = [0, -0.45f, 0.05f, 0, -0.3f, 0, 0, -0.05f, 0, 0, 0, 0],
            Root = [0, 0, 0, 0.1f, 0, 0, 0.4f, 0, 0, 0.6f, 0, 0],
            RootYaw = [0, -30, -60, -90],
        },
    ];
}
