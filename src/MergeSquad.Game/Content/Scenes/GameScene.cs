using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Board;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;
using MergeSquad.Game.Tutorial;
using MergeSquad.Game.Content.Hud;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Game.Content.Templates;

namespace MergeSquad.Game.Content.Scenes;

/// <summary>The scene "Game": camera, light, board, mover, the level screen's UI and the manager that ties them.</summary>
public static class GameScene
{
    /// <summary>Where the board's centre stands; the squad starts there too.</summary>
    public static readonly Vector3 BoardCentre = new(0f, Content.Templates.Build.GroundY, -3.4f);

    /// <summary>The camera looks down at this pitch in both views.</summary>
    public const float CameraPitch = 52f;

    public static readonly Vector3 MergeCameraPosition = BoardCentre + new Vector3(0f, 10.9f, -7.1f);

    public static readonly Vector3 FightCameraOffset = new(0f, 9.2f, -6.6f);

    public const float CellSpacing = 1.3f;

    /// <summary>The scene's own fog; the level start lays the preset and the level's own fog over it.</summary>
    public const string FogColorCode = "#9FD3E8";

    public const float FogStart = 30f;

    public const float FogEnd = 90f;

    /// <summary>Builds the scene and returns the content it was built from (a mode on top of it builds more from the same).</summary>
    public static ContentSet Create(World w, IReadOnlyList<LevelData> levels)
    {
        var set = new ContentSet(levels);
        Palette pal = set.Palette;
        RenderSettings rs = w.Rendering.RenderSettings;
        rs.FogEnabled = true;
        // Set on every load, so nothing carries over from the level before.
        rs.FogColor = Color.FromHex(FogColorCode);
        rs.FogStart = FogStart;
        rs.FogEnd = FogEnd;
        rs.AmbientColor = new Color(0.42f, 0.43f, 0.5f);
        SdkHost.Ensure(w);

        // Enemy bodies overlap in every crowd, and a blob's reach zone covers its neighbours, yet no
        // enemy or arm does anything on touching an enemy: those contacts are not tracked at all.
        // A reach zone still meets soldiers and the ground, which is all its stretching and hiding read.
        // An enemy's body reacts only to bullets and blasts, and the ground to nothing, so the
        // body resting on the ground is not tracked either.
        w.Physics.IgnoreLayerCollision(Layers.Enemy, Layers.Enemy);
        w.Physics.IgnoreLayerCollision(Layers.Enemy, Layers.Ground);
        w.Physics.IgnoreLayerCollision(EnemyBuilder.ArmLayer, Layers.Enemy);
        w.Physics.IgnoreLayerCollision(EnemyBuilder.ArmLayer, EnemyBuilder.ArmLayer);

        // Light.
        SceneObject sun = w.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55f, -35f, 0f);
        DirectionalLight light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 0.72f;

        // Mover with its formation.
        SceneObject moverObj = Content.Templates.Build.Object(w, "Mover", null, BoardCentre);
        moverObj.Tag = "MovementController";
        moverObj.Layer = Layers.Default;
        CharacterController controller = moverObj.AddComponent<CharacterController>();
        controller.Radius = 0.5f;
        controller.Height = 2f;
        controller.Center = new Vector3(0f, 1.02f, 0f);
        controller.Enabled = false;
        var areas = new List<Transform>();
        for (int i = 0; i < 10; i++)
        {
            int row = i / 5, col = i % 5;
            SceneObject area = Content.Templates.Build.Object(w, "Area" + i, moverObj.Transform, new Vector3((col - 2) * 0.85f, 0.1f, row == 0 ? 0.55f : -0.65f));
            area.AddComponent<Area>();
            areas.Add(area.Transform);
        }

        // Camera and its rig.
        SceneObject camObj = Content.Templates.Build.Object(w, "Main Camera", null, MergeCameraPosition);
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.EulerAngles = new Vector3(CameraPitch, 0f, 0f);
        Camera camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 200f;
        camera.BackgroundColor = Color.FromHex("#9FD3E8");
        camera.Framing = new ShapeFraming(w);
        SceneObject fightPos = Content.Templates.Build.Object(w, "CamFightPos", null, BoardCentre + FightCameraOffset);
        Cam rig = camObj.AddComponent<Cam>();
        rig.camFightPos = fightPos.Transform;
        rig.target = moverObj.Transform;
        rig.camTransform = camObj.Transform;
        var confettis = new[]
        {
            Effects.Confetti(w, camObj.Transform, new Vector3(-2.6f, -4.5f, 7f), Color.FromHex("#FF5A5F"), Color.FromHex("#FFD166")),
            Effects.Confetti(w, camObj.Transform, new Vector3(2.6f, -4.5f, 7f), Color.FromHex("#4ECDC4"), Color.FromHex("#A06CD5")),
            Effects.Confetti(w, camObj.Transform, new Vector3(0f, -4.8f, 8f), Color.FromHex("#FFE66D"), Color.FromHex("#06D6A0")),
        };

        // The board: ten cells in two rows of five.
        SceneObject board = Content.Templates.Build.Object(w, "Board", null, BoardCentre);
        MergeSockets sockets = board.AddComponent<MergeSockets>();
        var socketMeshes = new List<SceneObject>();
        // The plate stands beside the board root, not under it: the cells must be the root's only children.
        SceneObject plateRoot = Content.Templates.Build.Object(w, "BoardPlate", null, BoardCentre);
        SceneObject plate = Content.Templates.Build.Part(w, "Plate", plateRoot.Transform, PrimitiveType.Box, new Vector3(0f, 0.03f, 0f), new Vector3(5 * CellSpacing + 0.3f, 0.06f, 2 * CellSpacing + 0.3f), pal.BoardBase);
        socketMeshes.Add(plate);
        for (int i = 0; i < 10; i++)
        {
            int row = i / 5, col = i % 5;
            SceneObject cell = Content.Templates.Build.Object(w, "Cell" + i, board.Transform, new Vector3((col - 2) * CellSpacing, 0f, row == 0 ? CellSpacing / 2f : -CellSpacing / 2f));
            cell.Layer = Layers.Socket;
            Content.Templates.Build.Box(cell, new Vector3(0f, 0.3f, 0f), new Vector3(1.1f, 0.6f, 1.1f), trigger: true);
            SceneObject mesh = Content.Templates.Build.Part(w, "CellMesh", cell.Transform, PrimitiveType.Box, new Vector3(0f, 0.08f, 0f), new Vector3(1.12f, 0.06f, 1.12f), pal.CellGrey);
            Socket socket = cell.AddComponent<Socket>();
            socket.meshRenderer = mesh.RequireComponent<MeshRenderer>();
            sockets.socket.Add(cell);
            socketMeshes.Add(mesh);
        }

        // The manager and the UI it drives.
        SceneObject managerObj = w.CreateObject("GameManager");
        AudioSource mergeAudio = managerObj.AddComponent<AudioSource>();
        mergeAudio.Clip = set.Sounds.Merge;
        mergeAudio.Volume = 0.6f;
        AudioSource clickAudio = managerObj.AddComponent<AudioSource>();
        clickAudio.Clip = set.Sounds.Button;
        clickAudio.Volume = 0.4f;
        GameManager gm = managerObj.AddComponent<GameManager>();
        Presentation.Fight.EnemyFeedback.Listen(gm.Feedback);
        Creator creator = managerObj.AddComponent<Creator>();
        TutorialManager tutorial = managerObj.AddComponent<TutorialManager>();
        MovementController movement = moverObj.AddComponent<MovementController>();
        Presentation.SoundCues.Attach(managerObj, gm, set.Sounds);

        managerObj.AddComponent<Presentation.Merging.MergeFeedback>().Init(pal);

        HudRefs hud = GameHud.Build(w, set, gm, movement, creator, clickAudio);
        hud.Layout.camera = camera;
        Presentation.Fight.FightEffects.Create(w, gm);
        Presentation.Fight.PickupNames.Create(w, gm);
        Presentation.Hud.HudPresentation.Build(w, hud, gm);

        gm.levelEndPanel = hud.LevelEndPanel;
        gm.sockets = board.Transform;
        board.AddComponent<BoardPress>().gm = gm;
        gm.soldiers = set.Soldiers;
        gm.moneyText = hud.Money;
        gm.creatingSoldierMoney = hud.RecruitPrice;
        gm.increaseIncomeMoney = hud.IncomePrice;
        gm.levels = set.LevelTemplates;
        gm.incomeButton = hud.IncomeButton;
        gm.failButton = hud.FailButton;
        gm.fightButton = hud.FightButton;
        gm.earning = set.Earning;
        gm.finger = hud.Finger;
        gm._recruitTutorial = hud.RecruitHint;
        gm.fightButtonTutorial = hud.FightHint;
        gm.mover = moverObj.Transform;
        gm.enemyCountBar = hud.EnemyBar;
        gm.mergeAudio = mergeAudio;
        gm.joystick = hud.Joystick;
        gm._leaderboard = hud.Leaderboard;
        gm.nextButton = hud.NextButton;
        gm.cam = rig;
        gm.item = set.Pickups;
        gm.plane = set.Plane;
        gm.confettis = confettis;
        gm.levelInfoText = hud.Level;

        tutorial.finger = hud.Finger;
        tutorial.cam = camera;
        creator._tutorialManager = tutorial;

        movement.playerSpeed = 2.3f;
        movement.creativeButton = hud.RecruitButton;
        movement.fightButton = hud.FightButton;
        movement.soldierAreas = areas;
        movement.socketsMesh = socketMeshes;
        movement.cam = camera;
        movement.infinityImg = hud.InfinityHand;
        Horde.HordeButton.Build(w, gm, hud);
        return set;
    }
}
