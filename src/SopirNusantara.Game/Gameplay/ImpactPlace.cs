namespace SopirNusantara.Game.Gameplay;

/// <summary>Where on the bus an impact landed, by the side of its body box it came nearest to.</summary>
public enum ImpactPlace
{
    Depan,
    Belakang,
    Kiri,
    Kanan,
}
