using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.Cameras;
using Game.Character.Stats;
using Game.Scenes.Rigs;
using Game.UI;
using Game.Vehicle;

namespace Game.Character;

/// <summary>
/// Links a freshly created hero to the camera, the upgrade panels and the HUD pieces of the default hero, and swaps
/// a hero's model or its car model.
/// </summary>
public static class PlayerSetuper
{
    public const string HudPath = "UI/Canvas/Game";
    public const string TransformationControlPath = "Canvas/Game/Controls/Character/OnGroundControls/Transformation";
    public static readonly string RightHandPath = HandPath("Right");
    public static readonly string LeftHandPath = HandPath("Left");

    static string HandPath(string side)
        => $"metarig/mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:{side}Shoulder/mixamorig:{side}Arm/mixamorig:{side}ForeArm/mixamorig:{side}Hand";

    /// <summary>The camera follows the new hero; the HUD's upgrade panels join the scene's upgrade manager.</summary>
    public static void SetUpManagers(PlayerSetuperHelper helper, GameObject? uigo = null)
    {
        if (PlayerCamera.instance != null && helper.PlayerScript != null) PlayerCamera.instance.target = helper.PlayerScript.Transform;
        uigo ??= GameObject.Find(HudPath);
        var panels = uigo?.GetComponent<UISetUpHelper>();
        if (panels != null && UpgradeManager.Instance is { } upgrades) upgrades.Panels = panels.Panels;
    }

    /// <summary>The new hero takes the default hero's HUD buttons and its health and stamina displays.</summary>
    public static void SetUpUI(PlayerSetuperHelper helper, PlayerSetuperHelper defaultHelper, GameObject? uigo = null)
    {
        var hero = helper.PlayerScript;
        var from = defaultHelper.PlayerScript;
        if (hero == null || from == null || hero == from) return;
        var motor = helper.AnimationController;
        var fromMotor = defaultHelper.AnimationController;
        if (motor != null && fromMotor != null)
        {
            motor.SprintButton = fromMotor.SprintButton;
            motor.ShootRopeButtons = fromMotor.ShootRopeButtons;
            motor.FlyInputs = fromMotor.FlyInputs;
        }
        hero.Health.StatDisplay = from.Health.StatDisplay;
        if (from.Health.ExtraStatDisplay != null) hero.Health.ExtraStatDisplay = from.Health.ExtraStatDisplay;
        hero.stats.stamina.StatDisplay = from.stats.stamina.StatDisplay;
        // Looked up as the HUD's layout has it; nothing about it changes with the hero.
        _ = uigo?.Transform.Find(TransformationControlPath);
    }

    /// <summary>Puts <paramref name="newModelPrefab"/> in the old model's place with the old model's hand placeholders.</summary>
    public static GameObject SwitchModel(PlayerSetuperHelper helper, GameObject newModelPrefab, GameObject oldModelInstance)
    {
        var old = oldModelInstance.Transform;
        var model = PlaceLike(newModelPrefab, old);
        model.SetActive(true);
        MovePlaceholder(old, model.Transform, RightHandPath, HumanoidRig.WeaponsPlaceholder);
        MovePlaceholder(old, model.Transform, RightHandPath, HumanoidRig.HookPlaceholder);
        MovePlaceholder(old, model.Transform, LeftHandPath, HumanoidRig.LeftWeaponsPlaceholder);
        RenderLikeAHero(model);
        var motor = helper.AnimationController;
        if (motor != null)
        {
            motor.CharacterModel = model;
            var avatar = model.GetComponentInChildren<Animator>()?.Avatar;
            if (motor.MainAnimator != null && avatar != null) motor.MainAnimator.Avatar = avatar;
        }
        return model;
    }

    static GameObject PlaceLike(GameObject template, Transform old)
    {
        var model = GameObject.Instantiate(template, old.Position, old.Rotation);
        if (old.Parent != null) model.Transform.SetParent(old.Parent, true);
        return model;
    }

    static void MovePlaceholder(Transform oldModel, Transform newModel, string handPath, string name)
    {
        var placeholder = oldModel.Find(handPath + "/" + name);
        var hand = newModel.Find(handPath);
        if (placeholder == null || hand == null) return;
        var (pos, rot) = (placeholder.LocalPosition, placeholder.LocalRotation);
        placeholder.SetParent(hand, false);
        placeholder.LocalPosition = pos;
        placeholder.LocalRotation = rot;
    }

    // The model's meshes cast shadows and receive none, as the hero's always have.
    static void RenderLikeAHero(GameObject model)
    {
        foreach (var r in model.GetComponentsInChildren<Renderer>(true))
        {
            r.CastShadows = true;
            r.ReceiveShadows = false;
        }
    }

    /// <summary>The hero's transformer takes a new car model in the old one's place; the old one goes.</summary>
    public static void SwitchTransformationModel(PlayerSetuperHelper helper, GameObject newModel, GameObject oldModel)
    {
        var transformer = helper.PlayerScript?.GetComponent<Transformer>();
        if (transformer == null) return;
        var old = oldModel.Transform;
        var model = PlaceLike(newModel, old);
        RenderLikeAHero(model);
        model.SetActive(false);
        transformer.transformationModel = model;
        EngineObject.Destroy(oldModel);
    }
}
