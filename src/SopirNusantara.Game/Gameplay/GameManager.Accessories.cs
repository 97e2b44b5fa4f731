using SopirNusantara.Engine;

namespace SopirNusantara.Game.Gameplay;

// The lamp, indicator, strobe, wiper and door operations of the gameplay controller.
public sealed partial class GameManager
{
    // Copied from the bus in the start step; the operations that use them come with their own work.
#pragma warning disable CS0169
    private SceneObject? LampuJauh;
    private SceneObject? LampuNyalaDepan;
    private SceneObject? LampuNyalaBelakang;
    private SceneObject? Reting;
    private Renderer? LampuDepan;
    private Renderer? LampuBelakang;
    private Renderer? LampuRetingKiri;
    private Renderer? LampuRetingKanan;
    private Material? LampuMati;
    private Material? LampuKuning;
    private Material? LampuPutih;
    private Material? LampuMerah;
    private SceneObject? LampuStrobo;
    private bool isShowing;
    private bool isHazard;
    private bool isKiri;
    private bool isKanan;
    private bool isStrobo;
    private SceneObject? Pintu;
    private Animator? animPintuBus;
    private SceneObject? WiperKiri;
    private SceneObject? WiperKanan;
    private SceneObject? SuaraWiper;
    private Animator? animWiperKiri;
    private Animator? animWiperKanan;
    private bool isWiper;
#pragma warning restore CS0169
}
