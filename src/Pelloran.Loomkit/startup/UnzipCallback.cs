using ICSharpCode.SharpZipLib.Zip;

namespace Pelloran.Loomkit;

public static partial class ZipUtil
{
    /// <summary>Hooks of an extraction; the defaults extract every entry and do nothing else.</summary>
    public class UnzipCallback
    {
        /// <summary>Before an entry; false skips it.</summary>
        public virtual bool OnPreUnzip(ZipEntry _entry) => true;

        /// <summary>After an entry's file has been written.</summary>
        public virtual void OnPostUnzip(ZipEntry _entry)
        {
        }

        /// <summary>Once, at the end, with the overall result.</summary>
        public virtual void OnFinished(bool _result)
        {
        }
    }
}
