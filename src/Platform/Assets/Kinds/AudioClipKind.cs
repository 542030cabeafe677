using Engine;

namespace Platform.Assets;

/// <summary>A WAV or Ogg Vorbis sound as an <see cref="AudioClip"/>; its length comes from the header, samples are decoded by the window backend.</summary>
internal sealed class AudioClipKind : IAssetKind
{
    public string Name => AssetKindRegistry.AudioClip;

    public Type AssetType => typeof(AudioClip);

    public object Load(in AssetLoadContext context)
    {
        var bytes = context.Bytes.Span;
        if (!AudioHeader.TryRead(bytes, out _)) throw new InvalidDataException("not a WAV or Ogg Vorbis sound");
        return AudioClip.FromBytes(AssetName.Of(context.Location), bytes.ToArray()) ?? throw new InvalidDataException("not a WAV or Ogg Vorbis sound");
    }
}
