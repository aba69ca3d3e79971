namespace Engine.Rendering;

/// <summary>
/// What the backend did to draw its last frame: the draws it issued, the batches (runs of items in
/// one state) the frame's items made, their vertices and how many of them went up to the GPU this
/// frame, the batches drawn from the kept picture of the frame's unchanged start instead, and the
/// textures (uploaded this frame, held on the GPU, and the memory those hold). A backend that draws
/// nothing reports zeros.
/// </summary>
public readonly record struct RenderStats(
    int DrawCalls, int Batches, int Vertices, int UploadedVertices, int KeptBatches, int TextureUploads, int Textures, long TextureBytes);
