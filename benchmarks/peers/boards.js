// Times the peer's board generator, the npm package "wordsearch", on the board cases of a plan
// written by the peers benchmark: node boards.js <peer's wordsearch.js> <plan.json>.
// For each case (rows, cols, words) it builds boards with the peer's own function in batches of
// about 20 ms after a warm-up, and prints one JSON object: per case the median µs per board over
// the batches, the batch medians themselves and the share of words the peer left unplaced.
'use strict';
const fs = require('fs');
const wordsearch = require(process.argv[2]);
const plan = JSON.parse(fs.readFileSync(process.argv[3], 'utf8'));
const batches = plan.batches || 15;

function median(xs) {
  const s = xs.slice().sort((a, b) => a - b);
  const m = s.length >> 1;
  return s.length % 2 ? s[m] : (s[m - 1] + s[m]) / 2;
}

function run(c, n) {
  let unplaced = 0;
  const t0 = process.hrtime.bigint();
  for (let i = 0; i < n; i++) unplaced += wordsearch(c.words, c.cols, c.rows).unplaced.length;
  return { ns: Number(process.hrtime.bigint() - t0), unplaced };
}

const out = { node: process.version, cases: [] };
for (const c of plan.cases) {
  // warm-up: half a second, and a batch size that takes about 20 ms
  let n = 1;
  const start = Date.now();
  while (Date.now() - start < 500) {
    const r = run(c, n);
    if (r.ns < 20e6) n *= 2;
  }
  const perBoard = [];
  let unplaced = 0, boards = 0;
  for (let b = 0; b < batches; b++) {
    const r = run(c, n);
    perBoard.push(r.ns / n / 1000);
    unplaced += r.unplaced;
    boards += n;
  }
  out.cases.push({
    name: c.name,
    medianMicros: median(perBoard),
    batchMicros: perBoard,
    unplacedShare: unplaced / (boards * c.words.length),
  });
}
process.stdout.write(JSON.stringify(out) + '\n');
