/*
 * Builds a graph of type uses from metadata and IL, without running the assembly's code. The
 * constructor does all the reading: for each type it records the types found in its base,
 * interfaces, fields, method signatures and bodies, and takes its folder from the PDB's document
 * paths. Nested types count as their outermost type throughout. AddType, AddToken and Collector
 * call one another to resolve handles and signatures, and add what they find to the set passed
 * along. FoldersUsedBy then needs only the finished dictionaries.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Brinewatch.Desktop.Tests.Architecture;

/// <summary>
/// What the types of one built assembly use of each other, grouped by the source folder they are written
/// in (read from the assembly's portable PDB): signatures, base types, locals and every member the IL touches.
/// </summary>
internal sealed class DependencyMap
{
    /// <summary>
    /// The kind of PDB record that lists a type's documents when its methods do not reveal them, as
    /// with an interface or an enum.
    /// </summary>
    private static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");
    /// <summary>
    /// Operand kind by opcode value, which tells ScanBody how many bytes to skip. Two-byte opcodes
    /// have negative keys, since their values start with 0xFE and are held in a short.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// Keyed by outermost type. A type without a document under the source root has no entry, and
    /// FoldersUsedBy passes over it both as user and as target.
    /// </summary>
    private readonly Dictionary<TypeDefinitionHandle, string> _folder = new();
    /// <summary>
    /// Keyed by outermost type too; a type's set may contain the type itself.
    /// </summary>
    private readonly Dictionary<TypeDefinitionHandle, HashSet<TypeDefinitionHandle>> _uses = new();
    private readonly Dictionary<TypeDefinitionHandle, string> _names = new();
    // Only valid while the constructor reads the files.
    private MetadataReader _md = null!;

    /// <summary>
    /// Needs the .pdb beside the assembly file, and throws if it is missing. The source root must
    /// end in a slash, because the folder name is cut off right behind it.
    /// </summary>
    public DependencyMap(Assembly assembly, string sourceRoot)
    {
        string path = assembly.Location;
        using var pe = new PEReader(File.OpenRead(path));
        using var pdbProvider = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(Path.ChangeExtension(path, ".pdb")));
        _md = pe.GetMetadataReader();
        var pdb = pdbProvider.GetMetadataReader();

        // Filled in a pass of its own, because Place looks up the name of the outermost type,
        // which need not be the type being visited.
        foreach (var handle in _md.TypeDefinitions) _names[handle] = _md.GetString(_md.GetTypeDefinition(handle).Name);
        foreach (var handle in _md.TypeDefinitions)
        {
            // Closures and the state machines of async methods and iterators are nested types, so
            // what they use is credited to the type whose source holds them.
            var outer = Outermost(handle);
            var uses = _uses.TryGetValue(outer, out var set) ? set : _uses[outer] = new HashSet<TypeDefinitionHandle>();
            var type = _md.GetTypeDefinition(handle);
            AddType(type.BaseType, uses);
            foreach (var i in type.GetInterfaceImplementations()) AddType(_md.GetInterfaceImplementation(i).Interface, uses);
            foreach (var f in type.GetFields()) _md.GetFieldDefinition(f).DecodeSignature(new Collector(this, uses), null);
            foreach (var m in type.GetMethods())
            {
                var method = _md.GetMethodDefinition(m);
                method.DecodeSignature(new Collector(this, uses), null);
                // A method and its debug information share a row number. The document is nil for a
                // method without sequence points, such as an abstract one.
                var document = pdb.GetMethodDebugInformation(m.ToDebugInformationHandle()).Document;
                if (!document.IsNil) Place(outer, pdb, document, sourceRoot);
                // An address of zero means that there is no IL body, as with abstract and extern
                // methods.
                if (method.RelativeVirtualAddress != 0) ScanBody(pe.GetMethodBody(method.RelativeVirtualAddress), uses);
            }
            foreach (var info in pdb.GetCustomDebugInformation(handle))
            {
                var custom = pdb.GetCustomDebugInformation(info);
                if (pdb.GetGuid(custom.Kind) != TypeDefinitionDocuments) continue;
                // The value is a run of compressed document row numbers, read until the blob is
                // used up.
                var blob = pdb.GetBlobReader(custom.Value);
                while (blob.RemainingBytes > 0) Place(outer, pdb, MetadataTokens.DocumentHandle(blob.ReadCompressedInteger()), sourceRoot);
            }
        }
    }

    /// <summary>The folders whose types the types written in <paramref name="folder"/> (but the type <paramref name="except"/>) use, each with one example.</summary>
    public Dictionary<string, string> FoldersUsedBy(string folder, string? except = null)
    {
        var used = new Dictionary<string, string>();
        foreach (var (type, uses) in _uses)
        {
            // With except left null nothing is excluded, since a type name is never null.
            if (!_folder.TryGetValue(type, out var from) || from != folder || _names[type] == except) continue;
            foreach (var target in uses)
                if (_folder.TryGetValue(target, out var to) && to != folder && !used.ContainsKey(to))
                    used[to] = $"{Name(type)} uses {Name(target)}";
        }
        return used;
    }

    /// <summary>Every folder that holds a type.</summary>
    public IReadOnlySet<string> Folders => _folder.Values.ToHashSet();

    private void Place(TypeDefinitionHandle type, MetadataReader pdb, DocumentHandle document, string sourceRoot)
    {
        // PDB paths keep the separators of the machine that built them, while the source root is
        // written with forward slashes.
        string file = pdb.GetString(pdb.GetDocument(document).Name).Replace('\\', '/');
        int at = file.IndexOf(sourceRoot, StringComparison.Ordinal);
        if (at < 0) return;
        // With root "src/Engine/", a path ending in "src/Engine/Physics/Body.cs" leaves
        // "Physics/Body.cs" and gives "Physics". Deeper folders count towards the first one.
        string rest = file[(at + sourceRoot.Length)..];
        int slash = rest.IndexOf('/');
        // Files at the assembly's top level form a folder of their own.
        string folder = slash < 0 ? "." : rest[..slash];
        // A partial type spread over folders belongs where its own file is.
        string name = _names[type];
        // Metadata names of generic types carry their arity: "Pool`1" is cut to "Pool" so that it
        // can match Pool.cs.
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        // The file named after the type overwrites an earlier guess; any other file counts only
        // while the type has no folder. The order in which documents are met therefore does not
        // matter once the matching file is among them.
        if (Path.GetFileName(file) == name + ".cs") _folder[type] = folder;
        else _folder.TryAdd(type, folder);
    }

    private TypeDefinitionHandle Outermost(TypeDefinitionHandle handle)
    {
        while (true)
        {
            var declaring = _md.GetTypeDefinition(handle).GetDeclaringType();
            if (declaring.IsNil) return handle;
            handle = declaring;
        }
    }

    private string Name(TypeDefinitionHandle handle) => _names[handle];

    /// <summary>
    /// A TypeReference points into another assembly and falls through unrecorded. Nil is the base
    /// of an interface.
    /// </summary>
    private void AddType(EntityHandle handle, HashSet<TypeDefinitionHandle> uses)
    {
        if (handle.IsNil) return;
        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
                uses.Add(Outermost((TypeDefinitionHandle)handle));
                break;
            case HandleKind.TypeSpecification:
                // Decoding is done for its side effect: Collector adds the types it meets, and the
                // result is dropped.
                _md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(new Collector(this, uses), null);
                break;
        }
    }

    private void AddToken(EntityHandle handle, HashSet<TypeDefinitionHandle> uses)
    {
        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
            case HandleKind.TypeSpecification:
                AddType(handle, uses);
                break;
            case HandleKind.MethodDefinition:
                uses.Add(Outermost(_md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()));
                break;
            case HandleKind.FieldDefinition:
                uses.Add(Outermost(_md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()));
                break;
            // Members of a constructed generic type arrive this way, with a TypeSpecification as
            // parent; those of other assemblies have a TypeReference, which AddType ignores.
            case HandleKind.MemberReference:
                AddType(_md.GetMemberReference((MemberReferenceHandle)handle).Parent, uses);
                break;
            case HandleKind.MethodSpecification:
                var spec = _md.GetMethodSpecification((MethodSpecificationHandle)handle);
                // A generic method call wraps the plain method, so this records the declaring
                // type, and the decoding below records the type arguments.
                AddToken(spec.Method, uses);
                spec.DecodeSignature(new Collector(this, uses), null);
                break;
        }
    }

    /// <summary>
    /// Each operand must be skipped by its exact size, or the bytes after it would be read as
    /// opcodes.
    /// </summary>
    private void ScanBody(MethodBodyBlock body, HashSet<TypeDefinitionHandle> uses)
    {
        if (!body.LocalSignature.IsNil)
            _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(new Collector(this, uses), null);
        var il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // The bytes FE 01 become 0xFE01, which is -511 as a short and matches the key in
            // Operands.
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            switch (Operands[code])
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    il.Offset += 1;
                    break;
                case OperandType.InlineVar:
                    il.Offset += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    il.Offset += 8;
                    break;
                case OperandType.InlineSwitch:
                    // A count followed by that many four-byte offsets: three targets take 4 + 12
                    // bytes.
                    int targets = il.ReadInt32();
                    il.Offset += 4 * targets;
                    break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    AddToken(MetadataTokens.EntityHandle(il.ReadInt32()), uses);
                    break;
                // The remaining operands, such as long branches, strings, 32-bit integers and
                // 32-bit floats, take four bytes.
                default:
                    il.Offset += 4;
                    break;
            }
        }
    }

    /// <summary>
    /// The decoder visits the element types and type arguments before it asks for the composed
    /// type, so recording at the definitions is enough and the composing methods can return null.
    /// </summary>
    private sealed class Collector(DependencyMap map, HashSet<TypeDefinitionHandle> uses) : ISignatureTypeProvider<object?, object?>
    {
        public object? GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            uses.Add(map.Outermost(handle));
            return null;
        }

        public object? GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            map.AddType(handle, uses);
            return null;
        }

        public object? GetArrayType(object? elementType, ArrayShape shape) => null;
        public object? GetByReferenceType(object? elementType) => null;
        public object? GetFunctionPointerType(MethodSignature<object?> signature) => null;
        public object? GetGenericInstantiation(object? genericType, ImmutableArray<object?> typeArguments) => null;
        public object? GetGenericMethodParameter(object? genericContext, int index) => null;
        public object? GetGenericTypeParameter(object? genericContext, int index) => null;
        public object? GetModifiedType(object? modifier, object? unmodifiedType, bool isRequired) => null;
        public object? GetPinnedType(object? elementType) => null;
        public object? GetPointerType(object? elementType) => null;
        public object? GetPrimitiveType(PrimitiveTypeCode typeCode) => null;
        public object? GetSZArrayType(object? elementType) => null;
        public object? GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => null;
    }
}
