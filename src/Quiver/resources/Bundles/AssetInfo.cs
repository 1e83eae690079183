/*
 * Holds one bundle's catalogue record and converts it from XML, to and from a string map, and from
 * another record. Both parsers check the name and digest, because these later become parts of file
 * paths and download addresses. The XML parser reports bad numbers as AssetBundleConfigException,
 * while the map parser lets the parse exceptions through. A new member has to be added to both
 * parsers, ApplyToDictionary and CopyFrom, or it is lost on one of those ways.
 */
using System.Globalization;
using System.Xml.Linq;

namespace Quiver;

public sealed partial class AssetBundleConfig
{
    /// <summary>One bundle's record, shared by the catalogue, the bundle manager and the download.</summary>
    public sealed class AssetInfo
    {
        /// <summary>
        /// Both the key of the bundle and its file name on disk.
        /// </summary>
        public string mName = "";

        /// <summary>Lower-case hex MD5 of the bundle file; also the name its package is fetched under.</summary>
        public string mMd5 = "";

        /// <summary>Stored and copied, never checked.</summary>
        public uint mCRC;

        /// <summary>Size in KB.</summary>
        public float mLength;

        /// <summary>
        /// True means the file is read from the app package instead of the download cache, and
        /// CheckRemoteFiles does not list it.
        /// </summary>
        public bool mLocal;
        /// <summary>
        /// CheckRemoteFiles lists a missing bundle only if this is set.
        /// </summary>
        public bool mNeed;
        /// <summary>
        /// Makes CheckUpdateFilesOk insist on the file, and ResetCachedAssetbundle delete the
        /// cached copy.
        /// </summary>
        public bool mUpdate;
        public SuffixType mType;
        /// <summary>
        /// Lets a bundle marked mUpdate be absent without failing CheckUpdateFilesOk.
        /// </summary>
        public bool mDownloadInGame;
        /// <summary>
        /// InitialLoadDependencyBundles loads the bundle up front instead of on first request.
        /// </summary>
        public bool mLoadAtInitial;

        /// <summary>
        /// Reads a "bundlelist" element. "name", "md5", "crc", "size", "local", "need", "update" and "type" are
        /// required; a missing or malformed one, an unsafe name or a digest that is not 32 lower-case hex digits
        /// throws <see cref="AssetBundleConfigException"/>.
        /// </summary>
        public void ParseFromSecurityElement(XElement _element)
        {
            // Members are assigned as they are read, so a throw leaves the record partly filled;
            // do not use it afterwards.
            mName = Required(_element, "name");
            mMd5 = Required(_element, "md5");
            CheckNameAndDigest(mName, mMd5);
            // NumberStyles.None takes digits only: "12" parses, while "-1" and " 12" throw.
            mCRC = Number(_element, "crc", s => uint.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture));
            mLength = Number(_element, "size", s => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture));
            // Only 1 means true; 0, 2 or -1 give false, and text that is no integer throws.
            mLocal = Number(_element, "local", Int) == 1;
            mNeed = Number(_element, "need", Int) == 1;
            mUpdate = Number(_element, "update", Int) == 1;
            mType = (SuffixType)Number(_element, "type", Int);
            // Optional, and compared as text: an absent attribute or "01" gives false, whereas
            // "01" would count as 1 for the required flags above.
            mDownloadInGame = _element.Attribute("downloadInGame")?.Value == "1";
            mLoadAtInitial = _element.Attribute("loadAtInitial")?.Value == "1";
        }

        /// <summary>Reads a cached record (every value a string); malformed values throw.</summary>
        public void ParseFromDictionary(IReadOnlyDictionary<string, string> _dict)
        {
            mName = _dict["name"];
            mMd5 = _dict["md5"];
            CheckNameAndDigest(mName, mMd5);
            mCRC = uint.Parse(_dict["crc"], NumberStyles.None, CultureInfo.InvariantCulture);
            // The size is stored under "len" here but under "size" in the XML.
            mLength = float.Parse(_dict["len"], NumberStyles.Float, CultureInfo.InvariantCulture);
            mLocal = Int(_dict["local"]) == 1;
            mType = (SuffixType)Int(_dict["type"]);
            // Flag reads an absent key as false, while the lookups above throw for one. A value
            // that is present but malformed throws in both.
            mNeed = Flag(_dict, "need");
            mUpdate = Flag(_dict, "update");
            mDownloadInGame = Flag(_dict, "downloadInGame");
            mLoadAtInitial = Flag(_dict, "loadAtInitial");
        }

        /// <summary>Fills the map with the record's members, in the cache's order.</summary>
        public void ApplyToDictionary(IDictionary<string, string> _dict)
        {
            // The keys and the "1"/"0" values must match what ParseFromDictionary reads.
            _dict["name"] = mName;
            _dict["md5"] = mMd5;
            _dict["crc"] = mCRC.ToString(CultureInfo.InvariantCulture);
            // "R" writes enough digits for float.Parse to return exactly the same value.
            _dict["len"] = mLength.ToString("R", CultureInfo.InvariantCulture);
            _dict["local"] = mLocal ? "1" : "0";
            _dict["need"] = mNeed ? "1" : "0";
            _dict["update"] = mUpdate ? "1" : "0";
            _dict["downloadInGame"] = mDownloadInGame ? "1" : "0";
            _dict["type"] = ((int)mType).ToString(CultureInfo.InvariantCulture);
            _dict["loadAtInitial"] = mLoadAtInitial ? "1" : "0";
        }

        /// <summary>
        /// Overwrites this record in place, so whoever already holds a reference to it sees the new
        /// values. Nothing is checked again.
        /// </summary>
        internal void CopyFrom(AssetInfo o)
        {
            mName = o.mName;
            mMd5 = o.mMd5;
            mCRC = o.mCRC;
            mLength = o.mLength;
            mLocal = o.mLocal;
            mNeed = o.mNeed;
            mUpdate = o.mUpdate;
            mType = o.mType;
            mDownloadInGame = o.mDownloadInGame;
            mLoadAtInitial = o.mLoadAtInitial;
        }

        private static void CheckNameAndDigest(string name, string md5)
        {
            if (!BundleNames.IsPlainFileName(name))
                throw new AssetBundleConfigException("The bundle name \"" + name + "\" is not a plain file name");
            if (!BundleNames.IsDigest(md5))
                throw new AssetBundleConfigException("The md5 \"" + md5 + "\" of the bundle \"" + name + "\" is not 32 lower-case hex digits");
        }

        /// <summary>
        /// A leading sign is allowed, but no spaces or separators: "-1" parses, " 1" and "1,000"
        /// throw.
        /// </summary>
        private static int Int(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

        private static bool Flag(IReadOnlyDictionary<string, string> d, string key) => d.TryGetValue(key, out var v) && Int(v) == 1;

        /// <summary>
        /// Only an absent attribute fails here; an empty one passes and is caught by the number
        /// parse or the name and digest check.
        /// </summary>
        private static string Required(XElement e, string name) =>
            e.Attribute(name)?.Value ?? throw new AssetBundleConfigException("A bundle of " + sConfigName + " lacks the attribute \"" + name + "\"");

        private static T Number<T>(XElement e, string name, Func<string, T> parse)
        {
            string text = Required(e, name);
            // Turns size="abc" or a crc above 4294967295 into an error naming the attribute, its
            // text and the bundle, with the parse exception kept inside.
            try { return parse(text); }
            catch (Exception x) when (x is FormatException or OverflowException)
            {
                throw new AssetBundleConfigException("The attribute " + name + "=\"" + text + "\" of the bundle \"" +
                    e.Attribute("name")?.Value + "\" in " + sConfigName + " is not a number", x);
            }
        }
    }
}
