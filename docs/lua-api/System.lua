---@meta
-- Generated from the framework's export tables by `dotnet run --project src/ContentTool -- lua-api --out docs/lua-api`; do not edit.

System = {}

System.Collections = {}

System.Collections.Generic = {}

---@class System.Collections.Generic.List_Object
---@overload fun(): System.Collections.Generic.List_Object
---@overload fun(capacity: integer): System.Collections.Generic.List_Object
---@overload fun(collection: userdata): System.Collections.Generic.List_Object
---@field Capacity integer
---@field Count integer # read-only
System.Collections.Generic.List_Object = {}

---@param objA any
---@param objB any
---@return boolean result
function System.Collections.Generic.List_Object.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function System.Collections.Generic.List_Object.ReferenceEquals(objA, objB) end

---@param item any
function System.Collections.Generic.List_Object:Add(item) end

---@param collection userdata
function System.Collections.Generic.List_Object:AddRange(collection) end

---@return userdata result
function System.Collections.Generic.List_Object:AsReadOnly() end

---@param index integer
---@param count integer
---@param item any
---@param comparer userdata?
---@return integer result
---@overload fun(item: any): integer
---@overload fun(item: any, comparer: userdata?): integer
function System.Collections.Generic.List_Object:BinarySearch(index, count, item, comparer) end

function System.Collections.Generic.List_Object:Clear() end

---@param item any
---@return boolean result
function System.Collections.Generic.List_Object:Contains(item) end

---@param array table|userdata
---@overload fun(index: integer, array: table|userdata, arrayIndex: integer, count: integer)
---@overload fun(array: table|userdata, arrayIndex: integer)
function System.Collections.Generic.List_Object:CopyTo(array) end

---@param capacity integer
---@return integer result
function System.Collections.Generic.List_Object:EnsureCapacity(capacity) end

---@param match fun(obj: any): boolean
---@return boolean result
function System.Collections.Generic.List_Object:Exists(match) end

---@param match fun(obj: any): boolean
---@return any result
function System.Collections.Generic.List_Object:Find(match) end

---@param match fun(obj: any): boolean
---@return System.Collections.Generic.List_Object result
function System.Collections.Generic.List_Object:FindAll(match) end

---@param match fun(obj: any): boolean
---@return integer result
---@overload fun(startIndex: integer, match: fun(obj: any): boolean): integer
---@overload fun(startIndex: integer, count: integer, match: fun(obj: any): boolean): integer
function System.Collections.Generic.List_Object:FindIndex(match) end

---@param match fun(obj: any): boolean
---@return any result
function System.Collections.Generic.List_Object:FindLast(match) end

---@param match fun(obj: any): boolean
---@return integer result
---@overload fun(startIndex: integer, match: fun(obj: any): boolean): integer
---@overload fun(startIndex: integer, count: integer, match: fun(obj: any): boolean): integer
function System.Collections.Generic.List_Object:FindLastIndex(match) end

---@param action fun(obj: any)
function System.Collections.Generic.List_Object:ForEach(action) end

---@return userdata result
function System.Collections.Generic.List_Object:GetEnumerator() end

---@return integer result
function System.Collections.Generic.List_Object:GetHashCode() end

---@param index integer
---@param count integer
---@return System.Collections.Generic.List_Object result
function System.Collections.Generic.List_Object:GetRange(index, count) end

---@return table result
function System.Collections.Generic.List_Object:GetType() end

---@param item any
---@return integer result
---@overload fun(item: any, index: integer): integer
---@overload fun(item: any, index: integer, count: integer): integer
function System.Collections.Generic.List_Object:IndexOf(item) end

---@param index integer
---@param item any
function System.Collections.Generic.List_Object:Insert(index, item) end

---@param index integer
---@param collection userdata
function System.Collections.Generic.List_Object:InsertRange(index, collection) end

---@param item any
---@return integer result
---@overload fun(item: any, index: integer): integer
---@overload fun(item: any, index: integer, count: integer): integer
function System.Collections.Generic.List_Object:LastIndexOf(item) end

---@param item any
---@return boolean result
function System.Collections.Generic.List_Object:Remove(item) end

---@param match fun(obj: any): boolean
---@return integer result
function System.Collections.Generic.List_Object:RemoveAll(match) end

---@param index integer
function System.Collections.Generic.List_Object:RemoveAt(index) end

---@param index integer
---@param count integer
function System.Collections.Generic.List_Object:RemoveRange(index, count) end

---@overload fun(index: integer, count: integer)
function System.Collections.Generic.List_Object:Reverse() end

---@param start integer
---@param length integer
---@return System.Collections.Generic.List_Object result
function System.Collections.Generic.List_Object:Slice(start, length) end

---@overload fun(comparer: userdata?)
---@overload fun(index: integer, count: integer, comparer: userdata?)
---@overload fun(comparison: fun(x: any, y: any): integer)
function System.Collections.Generic.List_Object:Sort() end

---@return userdata result
function System.Collections.Generic.List_Object:ToArray() end

---@return string? result
function System.Collections.Generic.List_Object:ToString() end

function System.Collections.Generic.List_Object:TrimExcess() end

---@param match fun(obj: any): boolean
---@return boolean result
function System.Collections.Generic.List_Object:TrueForAll(match) end

---@class System.Collections.Generic.List_Type
---@overload fun(): System.Collections.Generic.List_Type
---@overload fun(capacity: integer): System.Collections.Generic.List_Type
---@overload fun(collection: userdata): System.Collections.Generic.List_Type
---@field Capacity integer
---@field Count integer # read-only
System.Collections.Generic.List_Type = {}

---@param objA any
---@param objB any
---@return boolean result
function System.Collections.Generic.List_Type.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function System.Collections.Generic.List_Type.ReferenceEquals(objA, objB) end

---@param item table?
function System.Collections.Generic.List_Type:Add(item) end

---@param collection userdata
function System.Collections.Generic.List_Type:AddRange(collection) end

---@return userdata result
function System.Collections.Generic.List_Type:AsReadOnly() end

---@param index integer
---@param count integer
---@param item table?
---@param comparer userdata?
---@return integer result
---@overload fun(item: table?): integer
---@overload fun(item: table?, comparer: userdata?): integer
function System.Collections.Generic.List_Type:BinarySearch(index, count, item, comparer) end

function System.Collections.Generic.List_Type:Clear() end

---@param item table?
---@return boolean result
function System.Collections.Generic.List_Type:Contains(item) end

---@param array table|userdata
---@overload fun(index: integer, array: table|userdata, arrayIndex: integer, count: integer)
---@overload fun(array: table|userdata, arrayIndex: integer)
function System.Collections.Generic.List_Type:CopyTo(array) end

---@param capacity integer
---@return integer result
function System.Collections.Generic.List_Type:EnsureCapacity(capacity) end

---@param match fun(obj: table): boolean
---@return boolean result
function System.Collections.Generic.List_Type:Exists(match) end

---@param match fun(obj: table): boolean
---@return table? result
function System.Collections.Generic.List_Type:Find(match) end

---@param match fun(obj: table): boolean
---@return System.Collections.Generic.List_Type result
function System.Collections.Generic.List_Type:FindAll(match) end

---@param match fun(obj: table): boolean
---@return integer result
---@overload fun(startIndex: integer, match: fun(obj: table): boolean): integer
---@overload fun(startIndex: integer, count: integer, match: fun(obj: table): boolean): integer
function System.Collections.Generic.List_Type:FindIndex(match) end

---@param match fun(obj: table): boolean
---@return table? result
function System.Collections.Generic.List_Type:FindLast(match) end

---@param match fun(obj: table): boolean
---@return integer result
---@overload fun(startIndex: integer, match: fun(obj: table): boolean): integer
---@overload fun(startIndex: integer, count: integer, match: fun(obj: table): boolean): integer
function System.Collections.Generic.List_Type:FindLastIndex(match) end

---@param action fun(obj: table)
function System.Collections.Generic.List_Type:ForEach(action) end

---@return userdata result
function System.Collections.Generic.List_Type:GetEnumerator() end

---@return integer result
function System.Collections.Generic.List_Type:GetHashCode() end

---@param index integer
---@param count integer
---@return System.Collections.Generic.List_Type result
function System.Collections.Generic.List_Type:GetRange(index, count) end

---@return table result
function System.Collections.Generic.List_Type:GetType() end

---@param item table?
---@return integer result
---@overload fun(item: table?, index: integer): integer
---@overload fun(item: table?, index: integer, count: integer): integer
function System.Collections.Generic.List_Type:IndexOf(item) end

---@param index integer
---@param item table?
function System.Collections.Generic.List_Type:Insert(index, item) end

---@param index integer
---@param collection userdata
function System.Collections.Generic.List_Type:InsertRange(index, collection) end

---@param item table?
---@return integer result
---@overload fun(item: table?, index: integer): integer
---@overload fun(item: table?, index: integer, count: integer): integer
function System.Collections.Generic.List_Type:LastIndexOf(item) end

---@param item table?
---@return boolean result
function System.Collections.Generic.List_Type:Remove(item) end

---@param match fun(obj: table): boolean
---@return integer result
function System.Collections.Generic.List_Type:RemoveAll(match) end

---@param index integer
function System.Collections.Generic.List_Type:RemoveAt(index) end

---@param index integer
---@param count integer
function System.Collections.Generic.List_Type:RemoveRange(index, count) end

---@overload fun(index: integer, count: integer)
function System.Collections.Generic.List_Type:Reverse() end

---@param start integer
---@param length integer
---@return System.Collections.Generic.List_Type result
function System.Collections.Generic.List_Type:Slice(start, length) end

---@overload fun(comparer: userdata?)
---@overload fun(index: integer, count: integer, comparer: userdata?)
---@overload fun(comparison: fun(x: table, y: table): integer)
function System.Collections.Generic.List_Type:Sort() end

---@return userdata result
function System.Collections.Generic.List_Type:ToArray() end

---@return string? result
function System.Collections.Generic.List_Type:ToString() end

function System.Collections.Generic.List_Type:TrimExcess() end

---@param match fun(obj: table): boolean
---@return boolean result
function System.Collections.Generic.List_Type:TrueForAll(match) end

---@class System.Collections.IEnumerator
---@field Current any # read-only
System.Collections.IEnumerator = {}

---@return boolean result
function System.Collections.IEnumerator:MoveNext() end

function System.Collections.IEnumerator:Reset() end

---@class System.Object
---@overload fun(): System.Object
System.Object = {}

---@param objA any
---@param objB any
---@return boolean result
function System.Object.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function System.Object.ReferenceEquals(objA, objB) end

---@return integer result
function System.Object:GetHashCode() end

---@return table result
function System.Object:GetType() end

---@return string? result
function System.Object:ToString() end

---@class System.TimeSpan
---@overload fun(ticks: integer): System.TimeSpan
---@overload fun(hours: integer, minutes: integer, seconds: integer): System.TimeSpan
---@overload fun(days: integer, hours: integer, minutes: integer, seconds: integer): System.TimeSpan
---@overload fun(days: integer, hours: integer, minutes: integer, seconds: integer, milliseconds: integer): System.TimeSpan
---@overload fun(days: integer, hours: integer, minutes: integer, seconds: integer, milliseconds: integer, microseconds: integer): System.TimeSpan
---@overload fun(): System.TimeSpan
---@operator add(System.TimeSpan): System.TimeSpan
---@operator sub(System.TimeSpan): System.TimeSpan
---@operator mul(number): System.TimeSpan
---@operator div(number): System.TimeSpan
---@operator div(System.TimeSpan): number
---@operator unm: System.TimeSpan
---@field HoursPerDay integer # static, read-only
---@field MaxValue System.TimeSpan # static, read-only
---@field MicrosecondsPerDay integer # static, read-only
---@field MicrosecondsPerHour integer # static, read-only
---@field MicrosecondsPerMillisecond integer # static, read-only
---@field MicrosecondsPerMinute integer # static, read-only
---@field MicrosecondsPerSecond integer # static, read-only
---@field MillisecondsPerDay integer # static, read-only
---@field MillisecondsPerHour integer # static, read-only
---@field MillisecondsPerMinute integer # static, read-only
---@field MillisecondsPerSecond integer # static, read-only
---@field MinValue System.TimeSpan # static, read-only
---@field MinutesPerDay integer # static, read-only
---@field MinutesPerHour integer # static, read-only
---@field NanosecondsPerTick integer # static, read-only
---@field SecondsPerDay integer # static, read-only
---@field SecondsPerHour integer # static, read-only
---@field SecondsPerMinute integer # static, read-only
---@field TicksPerDay integer # static, read-only
---@field TicksPerHour integer # static, read-only
---@field TicksPerMicrosecond integer # static, read-only
---@field TicksPerMillisecond integer # static, read-only
---@field TicksPerMinute integer # static, read-only
---@field TicksPerSecond integer # static, read-only
---@field Zero System.TimeSpan # static, read-only
---@field Days integer # read-only
---@field Hours integer # read-only
---@field Microseconds integer # read-only
---@field Milliseconds integer # read-only
---@field Minutes integer # read-only
---@field Nanoseconds integer # read-only
---@field Seconds integer # read-only
---@field Ticks integer # read-only
---@field TotalDays number # read-only
---@field TotalHours number # read-only
---@field TotalMicroseconds number # read-only
---@field TotalMilliseconds number # read-only
---@field TotalMinutes number # read-only
---@field TotalNanoseconds number # read-only
---@field TotalSeconds number # read-only
System.TimeSpan = {}

---@param t1 System.TimeSpan
---@param t2 System.TimeSpan
---@return integer result
function System.TimeSpan.Compare(t1, t2) end

---@param t1 System.TimeSpan
---@param t2 System.TimeSpan
---@return boolean result
---@overload fun(objA: any, objB: any): boolean
function System.TimeSpan.Equals(t1, t2) end

---@param value number
---@return System.TimeSpan result
---@overload fun(days: integer): System.TimeSpan
---@overload fun(days: integer, hours?: integer, minutes?: integer, seconds?: integer, milliseconds?: integer, microseconds?: integer): System.TimeSpan
function System.TimeSpan.FromDays(value) end

---@param hours integer
---@return System.TimeSpan result
---@overload fun(hours: integer, minutes?: integer, seconds?: integer, milliseconds?: integer, microseconds?: integer): System.TimeSpan
---@overload fun(value: number): System.TimeSpan
function System.TimeSpan.FromHours(hours) end

---@param microseconds integer
---@return System.TimeSpan result
---@overload fun(value: number): System.TimeSpan
function System.TimeSpan.FromMicroseconds(microseconds) end

---@param milliseconds integer
---@return System.TimeSpan result
---@overload fun(milliseconds: integer, microseconds: integer): System.TimeSpan
---@overload fun(value: number): System.TimeSpan
function System.TimeSpan.FromMilliseconds(milliseconds) end

---@param minutes integer
---@return System.TimeSpan result
---@overload fun(minutes: integer, seconds?: integer, milliseconds?: integer, microseconds?: integer): System.TimeSpan
---@overload fun(value: number): System.TimeSpan
function System.TimeSpan.FromMinutes(minutes) end

---@param seconds integer
---@return System.TimeSpan result
---@overload fun(seconds: integer, milliseconds?: integer, microseconds?: integer): System.TimeSpan
---@overload fun(value: number): System.TimeSpan
function System.TimeSpan.FromSeconds(seconds) end

---@param value integer
---@return System.TimeSpan result
function System.TimeSpan.FromTicks(value) end

---@param s string
---@return System.TimeSpan result
---@overload fun(input: string, formatProvider: userdata?): System.TimeSpan
function System.TimeSpan.Parse(s) end

---@param input string
---@param format string
---@param formatProvider userdata?
---@return System.TimeSpan result
---@overload fun(input: string, formats: table|userdata, formatProvider: userdata?): System.TimeSpan
---@overload fun(input: string, format: string, formatProvider: userdata?, styles: integer): System.TimeSpan
---@overload fun(input: string, formats: table|userdata, formatProvider: userdata?, styles: integer): System.TimeSpan
function System.TimeSpan.ParseExact(input, format, formatProvider) end

---@param objA any
---@param objB any
---@return boolean result
function System.TimeSpan.ReferenceEquals(objA, objB) end

---@param s string?
---@return boolean result
---@return System.TimeSpan result
---@overload fun(input: string?, formatProvider: userdata?): boolean, System.TimeSpan
---@overload fun(s: string?, result: any): boolean, System.TimeSpan
---@overload fun(input: string?, formatProvider: userdata?, result: any): boolean, System.TimeSpan
function System.TimeSpan.TryParse(s) end

---@param input string?
---@param format string?
---@param formatProvider userdata?
---@return boolean result
---@return System.TimeSpan result
---@overload fun(input: string?, formats: table|userdata|nil, formatProvider: userdata?): boolean, System.TimeSpan
---@overload fun(input: string?, format: string?, formatProvider: userdata?, styles: integer): boolean, System.TimeSpan
---@overload fun(input: string?, formats: table|userdata|nil, formatProvider: userdata?, styles: integer): boolean, System.TimeSpan
---@overload fun(input: string?, format: string?, formatProvider: userdata?, result: any): boolean, System.TimeSpan
---@overload fun(input: string?, formats: table|userdata|nil, formatProvider: userdata?, result: any): boolean, System.TimeSpan
---@overload fun(input: string?, format: string?, formatProvider: userdata?, styles: integer, result: any): boolean, System.TimeSpan
---@overload fun(input: string?, formats: table|userdata|nil, formatProvider: userdata?, styles: integer, result: any): boolean, System.TimeSpan
function System.TimeSpan.TryParseExact(input, format, formatProvider) end

---@param ts System.TimeSpan
---@return System.TimeSpan result
function System.TimeSpan:Add(ts) end

---@param value any
---@return integer result
---@overload fun(value: System.TimeSpan): integer
function System.TimeSpan:CompareTo(value) end

---@param divisor number
---@return System.TimeSpan result
---@overload fun(ts: System.TimeSpan): number
function System.TimeSpan:Divide(divisor) end

---@return System.TimeSpan result
function System.TimeSpan:Duration() end

---@return integer result
function System.TimeSpan:GetHashCode() end

---@return table result
function System.TimeSpan:GetType() end

---@param factor number
---@return System.TimeSpan result
function System.TimeSpan:Multiply(factor) end

---@return System.TimeSpan result
function System.TimeSpan:Negate() end

---@param ts System.TimeSpan
---@return System.TimeSpan result
function System.TimeSpan:Subtract(ts) end

---@return string result
---@overload fun(format: string?): string
---@overload fun(format: string?, formatProvider: userdata?): string
function System.TimeSpan:ToString() end

---@class System.Uri
---@overload fun(uriString: string): System.Uri
---@overload fun(uriString: string, uriKind: integer): System.Uri
---@overload fun(uriString: string, creationOptions: userdata): System.Uri
---@overload fun(baseUri: System.Uri, relativeUri: string?): System.Uri
---@overload fun(baseUri: System.Uri, relativeUri: System.Uri): System.Uri
---@field SchemeDelimiter string # static, read-only
---@field UriSchemeFile string # static, read-only
---@field UriSchemeFtp string # static, read-only
---@field UriSchemeFtps string # static, read-only
---@field UriSchemeGopher string # static, read-only
---@field UriSchemeHttp string # static, read-only
---@field UriSchemeHttps string # static, read-only
---@field UriSchemeMailto string # static, read-only
---@field UriSchemeNetPipe string # static, read-only
---@field UriSchemeNetTcp string # static, read-only
---@field UriSchemeNews string # static, read-only
---@field UriSchemeNntp string # static, read-only
---@field UriSchemeSftp string # static, read-only
---@field UriSchemeSsh string # static, read-only
---@field UriSchemeTelnet string # static, read-only
---@field UriSchemeWs string # static, read-only
---@field UriSchemeWss string # static, read-only
---@field AbsolutePath string # read-only
---@field AbsoluteUri string # read-only
---@field Authority string # read-only
---@field DnsSafeHost string # read-only
---@field Fragment string # read-only
---@field Host string # read-only
---@field HostNameType integer # read-only
---@field IdnHost string # read-only
---@field IsAbsoluteUri boolean # read-only
---@field IsDefaultPort boolean # read-only
---@field IsFile boolean # read-only
---@field IsLoopback boolean # read-only
---@field IsUnc boolean # read-only
---@field LocalPath string # read-only
---@field OriginalString string # read-only
---@field PathAndQuery string # read-only
---@field Port integer # read-only
---@field Query string # read-only
---@field Scheme string # read-only
---@field Segments userdata # read-only
---@field UserEscaped boolean # read-only
---@field UserInfo string # read-only
System.Uri = {}

---@param name string?
---@return integer result
function System.Uri.CheckHostName(name) end

---@param schemeName string?
---@return boolean result
function System.Uri.CheckSchemeName(schemeName) end

---@param uri1 System.Uri?
---@param uri2 System.Uri?
---@param partsToCompare integer
---@param compareFormat integer
---@param comparisonType integer
---@return integer result
function System.Uri.Compare(uri1, uri2, partsToCompare, compareFormat, comparisonType) end

---@param objA any
---@param objB any
---@return boolean result
function System.Uri.Equals(objA, objB) end

---@param stringToEscape string
---@return string result
function System.Uri.EscapeDataString(stringToEscape) end

---@param digit string
---@return integer result
function System.Uri.FromHex(digit) end

---@param character string
---@return string result
function System.Uri.HexEscape(character) end

---@param pattern string
---@param index integer
---@return string result
---@return integer index
function System.Uri.HexUnescape(pattern, index) end

---@param character string
---@return boolean result
function System.Uri.IsHexDigit(character) end

---@param pattern string
---@param index integer
---@return boolean result
function System.Uri.IsHexEncoding(pattern, index) end

---@param uriString string?
---@param uriKind integer
---@return boolean result
function System.Uri.IsWellFormedUriString(uriString, uriKind) end

---@param objA any
---@param objB any
---@return boolean result
function System.Uri.ReferenceEquals(objA, objB) end

---@param uriString string?
---@param uriKind integer
---@return boolean result
---@return System.Uri? result
---@overload fun(uriString: string?, creationOptions: userdata): boolean, userdata, System.Uri?
---@overload fun(baseUri: System.Uri?, relativeUri: string?): boolean, System.Uri?
---@overload fun(baseUri: System.Uri?, relativeUri: System.Uri?): boolean, System.Uri?
---@overload fun(uriString: string?, uriKind: integer, result: any): boolean, System.Uri?
---@overload fun(uriString: string?, creationOptions: userdata, result: any): boolean, userdata, System.Uri?
---@overload fun(baseUri: System.Uri?, relativeUri: string?, result: any): boolean, System.Uri?
---@overload fun(baseUri: System.Uri?, relativeUri: System.Uri?, result: any): boolean, System.Uri?
function System.Uri.TryCreate(uriString, uriKind) end

---@param stringToUnescape string
---@return string result
function System.Uri.UnescapeDataString(stringToUnescape) end

---@param components integer
---@param format integer
---@return string result
function System.Uri:GetComponents(components, format) end

---@return integer result
function System.Uri:GetHashCode() end

---@param part integer
---@return string result
function System.Uri:GetLeftPart(part) end

---@return table result
function System.Uri:GetType() end

---@param uri System.Uri
---@return boolean result
function System.Uri:IsBaseOf(uri) end

---@return boolean result
function System.Uri:IsWellFormedOriginalString() end

---@param uri System.Uri
---@return System.Uri result
function System.Uri:MakeRelativeUri(uri) end

---@return string result
function System.Uri:ToString() end

