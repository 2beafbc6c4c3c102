/*
 * Passes each storage call straight to StoreFiles.Instance, so a derived fake works on the real
 * disk except in the methods it overrides. It holds no state. The methods don't call one another:
 * overriding Write leaves Replace, Move and Copy as they are, so a fake must override each
 * operation it wants to fail.
 */
using Stormkins.Engine.Storage;

namespace Tests.Shared;

/// <summary>The real file operations, each one overridable: a test's fake overrides the one it fails.</summary>
public class ForwardingStoreFiles : IStoreFiles
{
    public virtual bool Exists(string path) => StoreFiles.Instance.Exists(path);
    public virtual byte[] ReadAllBytes(string path, long maxBytes) => StoreFiles.Instance.ReadAllBytes(path, maxBytes);
    public virtual void Write(string path, byte[] data, bool flushToDisk) => StoreFiles.Instance.Write(path, data, flushToDisk);
    public virtual void Replace(string source, string destination) => StoreFiles.Instance.Replace(source, destination);
    public virtual void Move(string source, string destination) => StoreFiles.Instance.Move(source, destination);
    public virtual void Copy(string source, string destination) => StoreFiles.Instance.Copy(source, destination);
    public virtual void Delete(string path) => StoreFiles.Instance.Delete(path);
    public virtual void FlushFolder(string folder) => StoreFiles.Instance.FlushFolder(folder);
}
