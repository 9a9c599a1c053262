using System.Runtime.InteropServices;
using Engine;

namespace Framework
{
    /// <summary>libcurl's result codes; the names are what failure messages carry.</summary>
    public enum CurlCode
    {
        /// <summary>
        /// Only OK has a written number; the others count up from it, so position is the value.
        /// Inserting, dropping or moving a name would shift every later code, and CodeName would
        /// then print wrong names. The OBSOLETE entries hold their places for the same reason.
        /// </summary>
        OK = 0, UNSUPPORTED_PROTOCOL, FAILED_INIT, URL_MALFORMAT, NOT_BUILT_IN, COULDNT_RESOLVE_PROXY, COULDNT_RESOLVE_HOST,
        COULDNT_CONNECT, WEIRD_SERVER_REPLY, REMOTE_ACCESS_DENIED, FTP_ACCEPT_FAILED, FTP_WEIRD_PASS_REPLY, FTP_ACCEPT_TIMEOUT,
        FTP_WEIRD_PASV_REPLY, FTP_WEIRD_227_FORMAT, FTP_CANT_GET_HOST, HTTP2, FTP_COULDNT_SET_TYPE, PARTIAL_FILE,
        FTP_COULDNT_RETR_FILE, OBSOLETE20, QUOTE_ERROR, HTTP_RETURNED_ERROR, WRITE_ERROR, OBSOLETE24, UPLOAD_FAILED,
        /// <summary>
        /// OPERATION_TIMEDOUT counts out to 28. CurlMulti.Perform also reports it for a transfer
        /// whose low-speed rule has expired, so this code does not always come from libcurl.
        /// </summary>
        READ_ERROR, OUT_OF_MEMORY, OPERATION_TIMEDOUT, OBSOLETE29, FTP_PORT_FAILED, FTP_COULDNT_USE_REST, OBSOLETE32,
        RANGE_ERROR, HTTP_POST_ERROR, SSL_CONNECT_ERROR, BAD_DOWNLOAD_RESUME, FILE_COULDNT_READ_FILE, LDAP_CANNOT_BIND,
        LDAP_SEARCH_FAILED, OBSOLETE40, FUNCTION_NOT_FOUND, ABORTED_BY_CALLBACK, BAD_FUNCTION_ARGUMENT, OBSOLETE44,
        INTERFACE_FAILED, OBSOLETE46, TOO_MANY_REDIRECTS, UNKNOWN_OPTION, SETOPT_OPTION_SYNTAX, OBSOLETE50, OBSOLETE51,
        GOT_NOTHING, SSL_ENGINE_NOTFOUND, SSL_ENGINE_SETFAILED, SEND_ERROR, RECV_ERROR, OBSOLETE57, SSL_CERTPROBLEM,
        SSL_CIPHER, PEER_FAILED_VERIFICATION, BAD_CONTENT_ENCODING, OBSOLETE62, FILESIZE_EXCEEDED, USE_SSL_FAILED,
        SEND_FAIL_REWIND, SSL_ENGINE_INITFAILED, LOGIN_DENIED, TFTP_NOTFOUND, TFTP_PERM, REMOTE_DISK_FULL, TFTP_ILLEGAL,
        TFTP_UNKNOWNID, REMOTE_FILE_EXISTS, TFTP_NOSUCHUSER, OBSOLETE75, OBSOLETE76, SSL_CACERT_BADFILE,
        REMOTE_FILE_NOT_FOUND, SSH, SSL_SHUTDOWN_FAILED, AGAIN, SSL_CRL_BADFILE, SSL_ISSUER_ERROR, FTP_PRET_FAILED,
        RTSP_CSEQ_ERROR, RTSP_SESSION_ERROR, FTP_BAD_FILE_LIST, CHUNK_FAILED, NO_CONNECTION_AVAILABLE,
        SSL_PINNEDPUBKEYNOTMATCH, SSL_INVALIDCERTSTATUS, HTTP2_STREAM, RECURSIVE_API_CALL, AUTH_ERROR, HTTP3,
        /// <summary>
        /// UNRECOVERABLE_POLL is 99, the end of the list. CodeName gives a code past it as a
        /// number, so 100 becomes "CURLE_100".
        /// </summary>
        QUIC_CONNECT_ERROR, PROXY, SSL_CLIENTCERT, UNRECOVERABLE_POLL,
    }

    /// <summary>The options, information queries and share settings this client uses, with libcurl's numbers.</summary>
    public static class CurlOpt
    {
        /// <summary>
        /// libcurl encodes an option's argument type in its number: from 10000 up the argument is a
        /// pointer, so these go through easy_setopt_ptr. POSTFIELDS makes libcurl keep the caller's
        /// pointer, so that memory must outlive the transfer, while COPYPOSTFIELDS copies the data.
        /// CAINFO_BLOB, in the 40000 range, takes a pointer to a blob structure rather than to
        /// text.
        /// </summary>
        public const int WRITEDATA = 10001, URL = 10002, RANGE = 10007, POSTFIELDS = 10015, HTTPHEADER = 10023,
            HEADERDATA = 10029, CUSTOMREQUEST = 10036, COPYPOSTFIELDS = 10165, XFERINFODATA = 10057, CAINFO = 10065, DEBUGDATA = 10095,
            SHARE = 10100, PROTOCOLS_STR = 10318, CAINFO_BLOB = 40309;
        /// <summary>
        /// Options below 10000 take a C long and go through easy_setopt_long.
        /// </summary>
        public const int LOW_SPEED_LIMIT = 19, LOW_SPEED_TIME = 20, VERBOSE = 41, NOPROGRESS = 43, NOBODY = 44, POST = 47,
            POSTFIELDSIZE = 60, SSL_VERIFYPEER = 64, HTTPGET = 80, SSL_VERIFYHOST = 81, HTTP_VERSION = 84, NOSIGNAL = 99,
            TIMEOUT_MS = 155, CONNECTTIMEOUT_MS = 156, PIPEWAIT = 237;
        /// <summary>
        /// The 20000 range takes a function pointer. The callback must use the C calling convention
        /// and remain valid while a handle can call it.
        /// </summary>
        public const int WRITEFUNCTION = 20011, HEADERFUNCTION = 20079, DEBUGFUNCTION = 20094, XFERINFOFUNCTION = 20219;
        /// <summary>
        /// The 30000 range takes a 64-bit size, which the long parameter of easy_setopt_long can
        /// carry.
        /// </summary>
        public const int MAX_SEND_SPEED_LARGE = 30145, MAX_RECV_SPEED_LARGE = 30146;

        /// <summary>
        /// The high digit of a query number tells what libcurl writes through the result pointer:
        /// 0x1 a string pointer, 0x2 a C long, 0x3 a double, 0x4 a list pointer, 0x6 a 64-bit
        /// integer. The receiving variable must match: INFO_CONTENT_LENGTH_DOWNLOAD fills a double,
        /// its _T twin an integer, though both are item 0x0F.
        /// </summary>
        public const int INFO_EFFECTIVE_URL = 0x100001, INFO_RESPONSE_CODE = 0x200002, INFO_TOTAL_TIME = 0x300003,
            INFO_CONTENT_LENGTH_DOWNLOAD = 0x30000F, INFO_CONTENT_LENGTH_UPLOAD = 0x300010, INFO_SSL_ENGINES = 0x40001B,
            INFO_REDIRECT_URL = 0x10001F, INFO_PRIMARY_IP = 0x100020, INFO_CONTENT_LENGTH_DOWNLOAD_T = 0x60000F,
            INFO_CONTENT_LENGTH_UPLOAD_T = 0x600010;

        public const int MULTI_PIPELINING = 3, PIPE_MULTIPLEX = 2;
        /// <summary>
        /// SHARE_SHARE names the option and LOCK_DATA_SSL_SESSION is the value passed with it.
        /// libcurl also hands the data kind to the lock callbacks, where CurlMulti uses it to
        /// choose a lock.
        /// </summary>
        public const int SHARE_SHARE = 1, SHARE_LOCKFUNC = 3, SHARE_UNLOCKFUNC = 4, LOCK_DATA_SSL_SESSION = 4;
        public const int INFOTYPE_HEADER_OUT = 2;
        public const int HTTP_VERSION_2TLS = 4;
        public const long GLOBAL_ALL = 3;
    }

    /// <summary>
    /// libcurl, loaded by name when first asked. Without the library every call site sees <see cref="Available"/>
    /// false; the reason is logged once.
    /// </summary>
    public static unsafe class CurlNative
    {
        /// <summary>
        /// Guards s_Tried and s_Lib, so threads that ask at the same time wait for one load and
        /// then see its finished result.
        /// </summary>
        static readonly object s_Gate = new();
        static bool s_Tried;
        /// <summary>
        /// Stays zero unless a library loaded and every entry point was found, which is what
        /// Available tests.
        /// </summary>
        static IntPtr s_Lib;

        public static delegate* unmanaged[Cdecl]<long, int> global_init;
        public static delegate* unmanaged[Cdecl]<IntPtr> easy_init;
        public static delegate* unmanaged[Cdecl]<IntPtr, void> easy_cleanup;
        public static delegate* unmanaged[Cdecl]<IntPtr, void> easy_reset;
        public static delegate* unmanaged[Cdecl]<IntPtr, IntPtr> easy_duphandle;
        public static delegate* unmanaged[Cdecl]<IntPtr, int> easy_perform;
        // setopt and getinfo are variadic; every argument here is of the integer class, which passes as a fixed one
        public static delegate* unmanaged[Cdecl]<IntPtr, int, long, int> easy_setopt_long;
        public static delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int> easy_setopt_ptr;
        /// <summary>
        /// The last argument is the address of a variable that receives the answer, not a value.
        /// </summary>
        public static delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int> easy_getinfo;
        /// <summary>
        /// The returned text belongs to libcurl's allocator and must be released with free below,
        /// as must that of easy_unescape.
        /// </summary>
        public static delegate* unmanaged[Cdecl]<IntPtr, byte*, int, IntPtr> easy_escape;
        public static delegate* unmanaged[Cdecl]<IntPtr, byte*, int, int*, IntPtr> easy_unescape;
        public static delegate* unmanaged[Cdecl]<IntPtr, void> free;
        /// <summary>
        /// Returns the head of the list, or null on failure with the old list untouched. Keep the
        /// old head until the result is checked, or the list can no longer be freed.
        /// </summary>
        public static delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr> slist_append;
        public static delegate* unmanaged[Cdecl]<IntPtr, void> slist_free_all;
        public static delegate* unmanaged[Cdecl]<IntPtr> multi_init;
        public static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> multi_add_handle;
        public static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> multi_remove_handle;
        public static delegate* unmanaged[Cdecl]<IntPtr, int*, int> multi_perform;
        /// <summary>
        /// The returned message is libcurl's own memory and may vanish once its handle is removed,
        /// so CurlMulti.Perform copies the handle and result out before it removes anything.
        /// </summary>
        public static delegate* unmanaged[Cdecl]<IntPtr, int*, IntPtr> multi_info_read;
        public static delegate* unmanaged[Cdecl]<IntPtr, int> multi_cleanup;
        public static delegate* unmanaged[Cdecl]<IntPtr, int, long, int> multi_setopt_long;
        public static delegate* unmanaged[Cdecl]<IntPtr> share_init;
        public static delegate* unmanaged[Cdecl]<IntPtr, int, long, int> share_setopt_long;
        public static delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int> share_setopt_ptr;
        /// <summary>
        /// libcurl refuses to free a share that an easy handle still uses, so handles must be
        /// detached or cleaned up first.
        /// </summary>
        public static delegate* unmanaged[Cdecl]<IntPtr, int> share_cleanup;
        public static delegate* unmanaged[Cdecl]<IntPtr> version;

        /// <summary>The names tried, newest Debian first; the GnuTLS flavour is a last resort.</summary>
        static readonly string[] Names = ["libcurl.so.4", "libcurl.so", "libcurl-gnutls.so.4", "libcurl.dylib", "libcurl.dll"];

        public static bool Available
        {
            get
            {
                lock (s_Gate)
                {
                    if (!s_Tried)
                    {
                        // Set before the attempt, so a failed load is not repeated and its warning
                        // is logged once; a library installed later is noticed only after a
                        // restart.
                        s_Tried = true;
                        Load();
                    }
                    return s_Lib != IntPtr.Zero;
                }
            }
        }

        /// <summary>The library's version line, or none without it.</summary>
        public static string? Version => Available ? Marshal.PtrToStringUTF8(version()) : null;

        static void Load()
        {
            IntPtr lib = IntPtr.Zero;
            // The first name that loads wins. A failed TryLoad leaves lib zero, so zero after the
            // loop means that no name worked.
            foreach (var n in Names)
                if (NativeLibrary.TryLoad(n, out lib)) break;
            if (lib == IntPtr.Zero)
            {
                Debug.LogWarning("libcurl is not on this machine (libcurl.so.4): the curl downloader is off; downloads go through the download component.");
                return;
            }
            try
            {
                global_init = (delegate* unmanaged[Cdecl]<long, int>)Get(lib, "curl_global_init");
                easy_init = (delegate* unmanaged[Cdecl]<IntPtr>)Get(lib, "curl_easy_init");
                easy_cleanup = (delegate* unmanaged[Cdecl]<IntPtr, void>)Get(lib, "curl_easy_cleanup");
                easy_reset = (delegate* unmanaged[Cdecl]<IntPtr, void>)Get(lib, "curl_easy_reset");
                easy_duphandle = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)Get(lib, "curl_easy_duphandle");
                easy_perform = (delegate* unmanaged[Cdecl]<IntPtr, int>)Get(lib, "curl_easy_perform");
                // The same variadic export is bound twice, here and on the next line, once per
                // argument type, because a function pointer has one fixed signature. The multi and
                // share setters follow suit where needed.
                easy_setopt_long = (delegate* unmanaged[Cdecl]<IntPtr, int, long, int>)Get(lib, "curl_easy_setopt");
                easy_setopt_ptr = (delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int>)Get(lib, "curl_easy_setopt");
                easy_getinfo = (delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int>)Get(lib, "curl_easy_getinfo");
                easy_escape = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int, IntPtr>)Get(lib, "curl_easy_escape");
                easy_unescape = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int, int*, IntPtr>)Get(lib, "curl_easy_unescape");
                free = (delegate* unmanaged[Cdecl]<IntPtr, void>)Get(lib, "curl_free");
                slist_append = (delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr>)Get(lib, "curl_slist_append");
                slist_free_all = (delegate* unmanaged[Cdecl]<IntPtr, void>)Get(lib, "curl_slist_free_all");
                multi_init = (delegate* unmanaged[Cdecl]<IntPtr>)Get(lib, "curl_multi_init");
                multi_add_handle = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)Get(lib, "curl_multi_add_handle");
                multi_remove_handle = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)Get(lib, "curl_multi_remove_handle");
                multi_perform = (delegate* unmanaged[Cdecl]<IntPtr, int*, int>)Get(lib, "curl_multi_perform");
                multi_info_read = (delegate* unmanaged[Cdecl]<IntPtr, int*, IntPtr>)Get(lib, "curl_multi_info_read");
                multi_cleanup = (delegate* unmanaged[Cdecl]<IntPtr, int>)Get(lib, "curl_multi_cleanup");
                multi_setopt_long = (delegate* unmanaged[Cdecl]<IntPtr, int, long, int>)Get(lib, "curl_multi_setopt");
                share_init = (delegate* unmanaged[Cdecl]<IntPtr>)Get(lib, "curl_share_init");
                share_setopt_long = (delegate* unmanaged[Cdecl]<IntPtr, int, long, int>)Get(lib, "curl_share_setopt");
                share_setopt_ptr = (delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int>)Get(lib, "curl_share_setopt");
                share_cleanup = (delegate* unmanaged[Cdecl]<IntPtr, int>)Get(lib, "curl_share_cleanup");
                version = (delegate* unmanaged[Cdecl]<IntPtr>)Get(lib, "curl_version");
                // Assigned only after every lookup has succeeded, so a library lacking one call
                // never counts as available.
                s_Lib = lib;
            }
            catch (EntryPointNotFoundException e)
            {
                // A missing export ends the search; the remaining names are not tried. Pointers
                // filled before the failure keep addresses in the library freed here, one more
                // reason to go by Available and not by a null test on a field.
                Debug.LogWarning("libcurl lacks a call this client needs (" + e.Message + "): the curl downloader is off.");
                NativeLibrary.Free(lib);
            }
        }

        /// <summary>
        /// GetExport throws EntryPointNotFoundException for a missing name instead of returning
        /// zero, and Load relies on that to stop.
        /// </summary>
        static IntPtr Get(IntPtr lib, string name) => NativeLibrary.GetExport(lib, name);

        /// <summary>The name of a result code without libcurl's prefix, as failure messages carry it.</summary>
        public static string CodeName(int code) => Enum.IsDefined(typeof(CurlCode), code) ? ((CurlCode)code).ToString() : "CURLE_" + code;

        /// <summary>
        /// A libcurl code as the download component's: connection and HTTP failures 1, file writes 2, time-outs 3,
        /// failed checks 4.
        /// </summary>
        public static int ToDownloadCode(int code) => code switch
        {
            0 => 0,
            (int)CurlCode.WRITE_ERROR or (int)CurlCode.OUT_OF_MEMORY or (int)CurlCode.FILESIZE_EXCEEDED => 2,
            (int)CurlCode.OPERATION_TIMEDOUT => 3,
            _ => 1,
        };

        /// <summary>
        /// Allocates a zero-terminated copy that the caller owns and must release with
        /// Marshal.FreeCoTaskMem, not with libcurl's free, which belongs to another allocator. A
        /// null string gives a zero pointer.
        /// </summary>
        public static IntPtr Utf8(string s) => Marshal.StringToCoTaskMemUTF8(s);
    }
}
