using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>At start, the audio source on its object plays one clip of <see cref="AU"/> drawn uniformly.</summary>
public class RandomSFX : Component
{
    public List<AudioClip?> AU = new();

    protected override void OnStart()
    {
        var source = GetComponent<AudioSource>();
        if (source == null || AU.Count == 0) return;
        source.Clip = AU[Random.Range(0, AU.Count)];
        source.Play();
    }
}
