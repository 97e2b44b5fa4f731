using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Cameras;

/// <summary>
/// Sits on the main camera and points it at the player's bus in one of three modes: the driver's view, a chase view
/// and an orbit view. Owns the three mode objects (they do the motion), picks the active one, switches cleanly
/// between them once per frame, and hands them the bus's view settings and centre of mass. Shows the mirror and the
/// look-around controls only in the driver's view. Refers to the bus, the mirror objects and the controls; owns
/// only its modes.
/// </summary>
public sealed class CameraController : Component, ICameraCollisionSettings
{
    private const int ModeCount = 3;

    /// <summary>The wanted mode; a change takes effect at the next after-frame step.</summary>
    public ModeEnum mode = ModeEnum.Follow;

    private SceneObject? target;

    /// <summary>Aim at the bus's centre of mass instead of its origin.</summary>
    public bool followCenterOfMass = true;

    /// <summary>The driver's view: the camera sits at the bus's driver viewpoint.</summary>
    public AttachCameraMode Supir = new();

    /// <summary>The chase view.</summary>
    public FollowCameraMode Follow = new();

    /// <summary>The orbit view under pointer control.</summary>
    public OrbitCameraMode Orbit = new();

    /// <summary>The rear-view mirror camera, found by its tag on start.</summary>
    private SceneObject? Spion;

    /// <summary>The mirror glass that shows the mirror camera's picture.</summary>
    public SceneObject? KacaSpion;

    /// <summary>The look-around controls of the driver's view.</summary>
    public SceneObject? CameraLooks;

    /// <summary>The orbit view keeps the camera from passing into other objects.</summary>
    public bool cameraCollisions = true;

    /// <summary>The key that changes the camera (the player may rebind it).</summary>
    public Key CameraKey = Key.C;

    /// <summary>The layers the orbit view's collision test considers.</summary>
    public int collisionMask = PhysicsLayers.DefaultCastMask;

    private SceneObject? m_transform;
    private ModeEnum m_prevMode;
    private readonly List<CameraMode> m_cameraModes = [];
    private SceneObject? m_prevTarget;
    private RigidBody? m_targetRigidbody;
    private Vector3 m_localTargetOffset;
    private Vector3 m_targetOffset;

    /// <summary>The bus being followed; none until a start step has found one.</summary>
    public SceneObject? Target => target;

    bool ICameraCollisionSettings.CameraCollisions => cameraCollisions;

    int ICameraCollisionSettings.CollisionMask => collisionMask;

    /// <summary>On each enable: lists and prepares the modes, takes the target as it is, and enters the wanted mode.</summary>
    protected override void OnEnabled()
    {
        m_transform = Owner;
        m_cameraModes.Clear();
        m_cameraModes.Add(Supir);
        m_cameraModes.Add(Follow);
        m_cameraModes.Add(Orbit);
        for (int i = 0; i < m_cameraModes.Count; i++) m_cameraModes[i].Initialize(m_transform);
        AdquireTarget();
        ComputeTargetOffset();
        m_prevTarget = target;
        CameraMode current = m_cameraModes[(int)mode];
        current.Enter(m_transform, target, m_targetOffset);
        current.Reset(m_transform, target, m_targetOffset);
        m_prevMode = mode;
    }

    /// <summary>Start step: finds the bus and the mirror camera, and hides the mirror camera and glass.</summary>
    protected override void OnStart()
    {
        target = Engine.FindWithTag(Tags.Player);
        Spion = Engine.FindWithTag(Tags.Spion);
        Spion!.SetActive(false);
        KacaSpion!.SetActive(false);
    }

    /// <summary>On each disable: the wanted mode leaves.</summary>
    protected override void OnDisabled()
    {
        if (m_transform == null || m_cameraModes.Count == 0) return;
        m_cameraModes[(int)mode].Leave(m_transform, target, m_targetOffset);
    }

    /// <summary>Frame step: the bus is looked up by its tag anew, so the camera follows whichever bus carries it.</summary>
    protected override void OnFrame() => target = Engine.FindWithTag(Tags.Player);

    /// <summary>After-frame step (after every frame step): a new target, the C key, one mode switch at most, then the camera moves.</summary>
    protected override void OnAfterFrame()
    {
        if (target != m_prevTarget)
        {
            AdquireTarget();
            m_prevTarget = target;
        }
        ComputeTargetOffset();
        if (Engine.Input.GetKeyDown(CameraKey) || Engine.Input.GetButtonDown(DrivingAxes.CameraButton)) NextCameraMode();
        SceneObject camera = m_transform!;
        if (mode != m_prevMode)
        {
            m_cameraModes[(int)m_prevMode].Leave(camera, target, m_targetOffset);
            CameraMode next = m_cameraModes[(int)mode];
            next.Enter(camera, target, m_targetOffset);
            next.Reset(camera, target, m_targetOffset);
            m_prevMode = mode;
        }
        m_cameraModes[(int)mode].Update(camera, target, m_targetOffset);
    }

    /// <summary>Next mode in the cycle driver, follow, orbit; the mirror and look-around controls show only in the driver's view.</summary>
    public void NextCameraMode()
    {
        if (!IsActiveAndEnabled) return;
        int next = (int)mode + 1;
        mode = next >= ModeCount ? ModeEnum.Supir : (ModeEnum)next;
        bool driver = mode == ModeEnum.Supir;
        Spion!.SetActive(driver);
        KacaSpion!.SetActive(driver);
        CameraLooks!.SetActive(driver);
    }

    /// <summary>The driver's view; the mirror and look-around controls are left as they are.</summary>
    public void CameraSopir() => mode = ModeEnum.Supir;

    /// <summary>The chase view, with the mirror and look-around controls hidden.</summary>
    public void CameraFollow()
    {
        mode = ModeEnum.Follow;
        HideDriverViewExtras();
    }

    /// <summary>The orbit view, with the mirror and look-around controls hidden.</summary>
    public void CameraOrbit()
    {
        mode = ModeEnum.Orbit;
        HideDriverViewExtras();
    }

    private void HideDriverViewExtras()
    {
        Spion!.SetActive(false);
        KacaSpion!.SetActive(false);
        CameraLooks!.SetActive(false);
    }

    /// <summary>While the component is enabled, the wanted mode starts afresh from the camera, target and offset.</summary>
    public void ResetCamera()
    {
        if (!IsActiveAndEnabled || m_transform == null) return;
        m_cameraModes[(int)mode].Reset(m_transform, target, m_targetOffset);
    }

    /// <summary>Every mode takes the bus's driver viewpoint and view distances.</summary>
    public void SetViewConfig(VehicleManager viewConfig)
    {
        for (int i = 0; i < m_cameraModes.Count; i++) m_cameraModes[i].TakeViewConfig(viewConfig);
    }

    private void AdquireTarget()
    {
        if (target != null && target.GetComponent<VehicleManager>() is { } viewConfig) SetViewConfig(viewConfig);
        if (followCenterOfMass && target != null)
        {
            m_targetRigidbody = target.GetComponent<RigidBody>();
            if (m_targetRigidbody != null) m_localTargetOffset = m_targetRigidbody.CenterOfMass;
            else Log.Warning($"CameraController: '{target.Path}' has no rigid body; the camera aims at its origin.");
        }
        else
        {
            m_targetRigidbody = null;
        }
        ResetCamera();
    }

    private void ComputeTargetOffset()
    {
        m_targetOffset = followCenterOfMass && m_targetRigidbody != null && target != null
            ? Vector3.Transform(m_localTargetOffset, target.Rotation)
            : Vector3.Zero;
    }
}
