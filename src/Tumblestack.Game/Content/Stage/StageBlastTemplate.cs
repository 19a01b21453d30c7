using Tumblestack.Game.Stage;

namespace Tumblestack.Game.Content.Stage;

/// <summary>The bomb can's blast: a burst of fire, a bang, gone after two seconds.</summary>
public static class StageBlastTemplate
{
    public static Prefab Create() => new("BlastFX", () =>
    {
        var go = new GameObject("BlastFX");
        var fx = go.AddComponent<ParticleSystem>();
        fx.Kind = ParticleKind.Blast;
        fx.Looping = false;
        fx.Duration = 0.9f;
        fx.Radius = 3.5f;
        fx.Color = Color.FromHex(0xFF8C1A);
        var audio = go.AddComponent<AudioSource>();
        audio.Clip = AudioClip.Get("bomb_blast");
        audio.PlayOnAwake = true;
        go.AddComponent<SelfDestruct>().time = 2;
        return go;
    });
}
