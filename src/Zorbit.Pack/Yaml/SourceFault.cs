namespace Zorbit.Pack;

/// <summary>A fault of one source found while reading it; the packer collects it and goes on with the other sources.</summary>
internal sealed class SourceFault(PackError error) : Exception(error.ToString())
{
    public PackError Error { get; } = error;
}
