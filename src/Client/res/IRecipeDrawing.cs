namespace Client;

/// <summary>
/// Makes what the content builder generates from the source files of a bundle folder (a hero recipe,
/// <see cref="LooseBundle.HERO_ENDING"/>: its skeleton data and its drawn parts; the folder's
/// <see cref="LooseBundle.PROTO_ENDING"/> files: their descriptor set), so a development build reading
/// the folder loose has the same entries a built bundle has. The content builder
/// provides it; the desktop executable hands it to <see cref="EditorPathUtil.Init"/>.
/// </summary>
public interface IRecipeDrawing
{
    /// <summary>
    /// The entries of one recipe file and its drawn sprites as PNG files, by sprite name; a recipe that
    /// cannot be read throws <see cref="InvalidDataException"/> naming the file and what is wrong.
    /// </summary>
    (IReadOnlyList<(string Name, BundleAssetType Type, byte[] Bytes)> Entries, IReadOnlyList<(string Sprite, byte[] Png)> Sprites) Draw(string key, string fileName, byte[] recipe);

    /// <summary>
    /// The text entry holding the descriptor set of a folder's protocol-buffer files (names in the
    /// folder); files that do not compile throw <see cref="InvalidDataException"/> with the compiler's message.
    /// </summary>
    (string Name, byte[] Bytes) Descriptors(string folder, IReadOnlyList<string> protoFiles);
}
